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

# The end-to-end tests open real windows on a virtual X display.
ensure_xvfb() {
    if command -v xvfb-run >/dev/null 2>&1 && command -v xauth >/dev/null 2>&1; then
        return
    fi
    echo "Installing xvfb and xauth for the end-to-end tests..."
    local sudo=""
    if [ "$(id -u)" -ne 0 ]; then
        sudo="sudo"
    fi
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get update -q
    $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -q xvfb xauth
}
