# Shared by run.sh, test.sh (and their test): whether the app's last build is older than its inputs.
#
# The stamp holds the list of input files as they were when the build started, and its time is that
# start. Folder times are not compared: the build itself makes bin/ and obj/ beside every project,
# which changes their folders; an added, deleted or renamed file shows in the list instead.

# Prints the build's inputs: every file under src/ and content/ outside the build's own bin/ and obj/
# folders, in a fixed order.
build_inputs() {
    local root="$1"
    (cd "$root" && find src content \( -name bin -o -name obj \) -prune -o ! -type d -print | LC_ALL=C sort)
}

# True (status 0) when there is no stamp yet, a source, project, packaged content file, the solution
# or the shared build properties is newer than it, or a file was added, deleted or renamed since.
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

    if [ -n "$(find "$root/src" "$root/content" \( -name bin -o -name obj \) -prune -o ! -type d -newer "$stamp" -print -quit)" ]; then
        return 0
    fi

    ! build_inputs "$root" | cmp -s - "$stamp"
}

# Runs the build command when the build is stale, and stamps it once the command succeeded. The stamp
# is taken before the build, so an edit made while it runs is built next time.
build_when_stale() {
    local root="$1" stamp="$2"
    shift 2
    if ! build_is_stale "$root" "$stamp"; then
        return 0
    fi

    mkdir -p "$(dirname "$stamp")"
    build_inputs "$root" > "$stamp.next"
    "$@" || return
    mv -f "$stamp.next" "$stamp"
}
