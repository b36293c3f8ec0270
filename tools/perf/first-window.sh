#!/usr/bin/env bash
# Prints the milliseconds from starting a command until a window with the given title is viewable
# on $DISPLAY, then stops the command. Usage: first-window.sh TITLE COMMAND [ARG ...]
set -euo pipefail
title=$1; shift
start=$(date +%s%N)
"$@" >/dev/null 2>&1 &
pid=$!
until xwininfo -name "$title" 2>/dev/null | grep -q IsViewable; do
    if ! kill -0 "$pid" 2>/dev/null; then
        echo "the command ended before its window showed" >&2
        exit 1
    fi
    sleep 0.005
done
echo $(( ($(date +%s%N) - start) / 1000000 ))
pkill -TERM -P "$pid" 2>/dev/null || true
kill -TERM "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
