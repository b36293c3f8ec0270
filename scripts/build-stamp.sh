# Shared by run.sh (and its test): whether the app's last build is older than its inputs.

# True (status 0) when there is no stamp yet, or a source, project, packaged content file, the
# solution or the shared build properties is newer than it. Folders count too, so a deleted or
# renamed file is seen (its folder changes).
build_is_stale() {
    local root="$1" stamp="$2"
    if [ ! -e "$stamp" ]; then
        return 0
    fi

    local input
    for input in "$root/Kavrin.sln" "$root/Directory.Build.props"; do
        if [ "$input" -nt "$stamp" ]; then
            return 0
        fi
    done

    [ -n "$(find "$root/src" "$root/content" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
