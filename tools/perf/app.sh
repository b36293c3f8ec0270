#!/usr/bin/env bash
# Runs a built Kavrin executable with a fresh data folder whose onboarding is already done and whose
# modules' help sheets count as seen (none opens by itself over a module), so a measurement starts at
# the menu. With PIECES=N the planner's kept room holds N chairs (room.py). Usage: app.sh EXECUTABLE [APP ARGUMENTS ...]
set -euo pipefail
exe=$1; shift
data=$(mktemp -d /tmp/kavrin-perf-XXXXXX)
trap 'rm -rf "$data"' EXIT
printf '{"OnboardingCompleted":{"type":"int","value":1},"HelpSeenModule1":{"type":"int","value":1},"HelpSeenModule2":{"type":"int","value":1}}' > "$data/preferences.json"
if [ -n "${PIECES:-}" ]; then
    mkdir -p "$data/rooms"
    "$(dirname "$0")/room.py" "$PIECES" "$data/rooms/current.json"
fi
"$exe" --data-dir "$data" --camera-permission granted "$@"
