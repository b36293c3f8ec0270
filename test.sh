#!/usr/bin/env bash
# Runs every test of Kavrin. Restores NuGet packages and installs xvfb (Debian) on first use.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh
ensure_dotnet
ensure_xvfb
dotnet restore Kavrin.sln
# this build also builds the app, so run.sh need not build it again (see run.sh)
mkdir -p src/Kavrin/bin/Release/net10.0
touch src/Kavrin/bin/Release/net10.0/.build-stamp.next
dotnet build Kavrin.sln --no-restore -c Release
mv -f src/Kavrin/bin/Release/net10.0/.build-stamp.next src/Kavrin/bin/Release/net10.0/.build-stamp
# a test that stops making progress fails after ten minutes, naming itself, instead of holding the run
dotnet test Kavrin.sln --no-build -c Release --blame-hang-timeout 10m --blame-hang-dump-type none "$@"
