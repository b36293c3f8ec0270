#!/usr/bin/env bash
# Runs every test of Kavrin. Restores NuGet packages on first use; needs only the .NET SDK.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh
ensure_dotnet
dotnet restore Kavrin.sln
dotnet build Kavrin.sln --no-restore -c Release
dotnet test Kavrin.sln --no-build -c Release "$@"
