#!/usr/bin/env bash
# Starts one virtual display for measuring (kept running) and prints its name: export DISPLAY=$(tools/perf/display.sh)
set -euo pipefail
display=${PERF_DISPLAY:-:97}
if ! xdpyinfo -display "$display" >/dev/null 2>&1 && ! xwininfo -root -display "$display" >/dev/null 2>&1; then
    nohup Xvfb "$display" -screen 0 1280x2048x24 -nolisten tcp >/dev/null 2>&1 &
    for _ in $(seq 100); do
        xwininfo -root -display "$display" >/dev/null 2>&1 && break
        sleep 0.05
    done
fi
echo "$display"
