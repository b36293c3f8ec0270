#!/usr/bin/env bash
# Starts Kavrin. Restores NuGet packages on first use. Options go to the app (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/prerequisites.sh
ensure_dotnet
dotnet run --project src/Kavrin -c Release -- "$@"
