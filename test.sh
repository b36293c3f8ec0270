#!/usr/bin/env bash
# Runs every test of Kavrin. Restores NuGet packages and installs xvfb (Debian) on first use.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh
source scripts/build-stamp.sh
ensure_dotnet
ensure_xvfb
dotnet restore Kavrin.sln
# this build always runs and also builds the app, so it stamps it and run.sh need not build it again
rm -f src/Kavrin/bin/Release/net10.0/.build-stamp
build_when_stale "$PWD" src/Kavrin/bin/Release/net10.0/.build-stamp dotnet build Kavrin.sln --no-restore -c Release
# a test that stops making progress fails after ten minutes, naming itself, instead of holding the run
hang=(--blame-hang-timeout 10m --blame-hang-dump-type none)
if [ $# -gt 0 ]; then
    dotnet test Kavrin.sln --no-build -c Release "${hang[@]}" "$@"
    exit
fi
# the end-to-end runs go last, after the other projects: they no longer need the machine to themselves (every
# script but one real-time smoke run steps the fixed clock and waits on state, so a starved run plays the same
# frames), but each draws a window in software on several cores and would only slow the others down beside them
failed=0
dotnet test Kavrin.sln --no-build -c Release "${hang[@]}" --filter "FullyQualifiedName!~Kavrin.EndToEnd" || failed=1
dotnet test tests/Kavrin.EndToEnd.Tests --no-build -c Release "${hang[@]}" || failed=1
exit $failed
