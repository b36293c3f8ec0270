#!/usr/bin/env bash
# Starts Kavrin. Builds it first when a source, project or content file changed since the last build
# (on the first run this also restores the NuGet packages). Options go to the app (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh
source scripts/build-stamp.sh

output=src/Kavrin/bin/Release/net10.0
stamp="$output/.build-stamp"
if [ ! -x "$output/Kavrin" ]; then
    rm -f "$stamp"
fi

build_app() {
    ensure_dotnet
    dotnet build src/Kavrin -c Release -nologo -v quiet -clp:NoSummary >&2
}
build_when_stale "$PWD" "$stamp" build_app

# the app's own launcher looks for the runtime beside the dotnet on the PATH
if [ -z "${DOTNET_ROOT:-}" ] && command -v dotnet >/dev/null 2>&1; then
    DOTNET_ROOT="$(dirname "$(readlink -f "$(command -v dotnet)")")"
    export DOTNET_ROOT
fi

exec "$output/Kavrin" "$@"
