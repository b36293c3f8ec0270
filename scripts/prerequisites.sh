# Shared by run.sh and test.sh: checks for what the build needs before it starts.

ensure_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        echo "Kavrin needs the .NET 10 SDK (dotnet) on the PATH." >&2
        exit 1
    fi
    local major
    major=$(dotnet --version | cut -d. -f1)
    if [ "$major" -lt 10 ]; then
        echo "Kavrin needs the .NET 10 SDK; found $(dotnet --version)." >&2
        exit 1
    fi
}
