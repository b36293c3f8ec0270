#!/usr/bin/env bash
# Runs every test of Kavrin. Restores NuGet packages and installs xvfb (Debian) on first use.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh
ensure_dotnet
ensure_xvfb
dotnet restore Kavrin.sln
dotnet build Kavrin.sln --no-restore -c Release
dotnet test Kavrin.sln --no-build -c Release "$@"
