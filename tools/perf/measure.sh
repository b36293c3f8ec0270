#!/usr/bin/env bash
# Side-by-side measurements of built Kavrin executables and the bare window (see README "Measuring").
# Usage: measure.sh frame|cpu|rss|startup|span|drawn [options]; set RUNS (default 5), KAVRIN (the build measured),
# BASELINE (an older build, optional), WINDOW (default 540x960) and KAVRIN_ARGS (more options for the
# build measured only, e.g. --always-redraw), APP_ARGS (more options for both builds) and PIECES (chairs in the
# planner's kept room, see app.sh). Each figure is the median of RUNS runs,
# taken in turn (A, B, bare, A, B, bare, ...) so a drift of the shared machine reaches all alike.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)
export DISPLAY=${DISPLAY:-$("$here/display.sh")}
runs=${RUNS:-5}
window=${WINDOW:-540x960}
kavrin=${KAVRIN:-$root/src/Kavrin/bin/Release/net10.0/Kavrin}
baseline=${BASELINE:-}
bare="$root/tools/Kavrin.BareWindow/bin/Release/net10.0/Kavrin.BareWindow"
[ -x "$bare" ] || dotnet build "$root/tools/Kavrin.BareWindow" -c Release >/dev/null

median() { sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "nan"; else if (NR % 2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }

# the app's median frame in the try-on span of a run (seconds 7..17 after launch)
app_frame() {
    local exe=$1 script=$2 log; shift 2
    log=$(mktemp /tmp/kavrin-frames-XXXXXX)
    "$here/app.sh" "$exe" "$@" ${APP_ARGS:-} --window "$window" --uncapped --run-for 17 --input "$here/$script" --frame-log "$log" >/dev/null 2>&1 || true
    "$here/frames.py" "$log" 7 17 | sed -n 1p | sed -E 's/.*median ([0-9.]+) ms.*/\1/'
    rm -f "$log"
}

bare_frame() { "$bare" --window "$window" --uncapped --run-for 6 | sed -E 's/.*median ([0-9.]+) ms.*/\1/'; }

# cores kept busy by a process between seconds 5 and 15 of its life
cores_busy() {
    "$@" >/dev/null 2>&1 &
    local launcher=$! pid
    sleep 5
    pid=$(pgrep -n -f "Kavrin(.BareWindow)? " -P "$launcher" || echo "$launcher")
    local hz; hz=$(getconf CLK_TCK)
    local a b; a=$(awk '{print $14+$15}' "/proc/$pid/stat")
    sleep 10
    b=$(awk '{print $14+$15}' "/proc/$pid/stat")
    kill -TERM "$pid" "$launcher" 2>/dev/null || true
    wait "$launcher" 2>/dev/null || true
    awk -v a="$a" -v b="$b" -v hz="$hz" 'BEGIN {printf "%.2f\n", (b-a)/hz/10}'
}

# peak resident memory (MiB) of a process 5 s after its start
rss_at_5s() {
    "$@" >/dev/null 2>&1 &
    local launcher=$! pid
    sleep 5
    pid=$(pgrep -n -f "Kavrin(.BareWindow)? " -P "$launcher" || echo "$launcher")
    awk '/VmHWM/ {printf "%.0f\n", $2/1024}' "/proc/$pid/status"
    kill -TERM "$pid" "$launcher" 2>/dev/null || true
    wait "$launcher" 2>/dev/null || true
}

report() { # name, file of A values, file of B values (optional), file of bare values (optional)
    local name=$1 a b c
    a=$(median < "$2")
    printf '%-34s new %8s' "$name" "$a"
    if [ -n "${3:-}" ] && [ -s "$3" ]; then b=$(median < "$3"); printf '   baseline %8s' "$b"; fi
    if [ -n "${4:-}" ] && [ -s "$4" ]; then c=$(median < "$4"); printf '   bare %8s   new/bare %5.2fx' "$c" "$(awk -v a="$a" -v c="$c" 'BEGIN {print a/c}')"; fi
    echo
}

tmp=$(mktemp -d /tmp/kavrin-measure-XXXXXX)
trap 'rm -rf "$tmp"' EXIT
case "${1:-}" in
    frame)
        script=${2:-tryon-moving.txt}
        for _ in $(seq "$runs"); do
            app_frame "$kavrin" "$script" ${KAVRIN_ARGS:-} >> "$tmp/a"
            [ -n "$baseline" ] && app_frame "$baseline" "$script" >> "$tmp/b"
            bare_frame >> "$tmp/c"
        done
        report "try-on frame ms ($window, $script)" "$tmp/a" "$tmp/b" "$tmp/c" ;;
    cpu)
        script=${2:-}
        args=(--window "$window"); [ -n "$script" ] && args+=(--input "$here/$script")
        for _ in $(seq "$runs"); do
            cores_busy "$here/app.sh" "$kavrin" ${KAVRIN_ARGS:-} "${args[@]}" --run-for 20 >> "$tmp/a"
            [ -n "$baseline" ] && cores_busy "$here/app.sh" "$baseline" "${args[@]}" --run-for 20 >> "$tmp/b"
            cores_busy "$bare" --window "$window" --run-for 20 >> "$tmp/c"
        done
        report "cores busy, vsync (${script:-menu})" "$tmp/a" "$tmp/b" "$tmp/c" ;;
    rss)
        for _ in $(seq "$runs"); do
            rss_at_5s "$here/app.sh" "$kavrin" --window "$window" --run-for 8 >> "$tmp/a"
            [ -n "$baseline" ] && rss_at_5s "$here/app.sh" "$baseline" --window "$window" --run-for 8 >> "$tmp/b"
            rss_at_5s "$bare" --window "$window" --run-for 8 >> "$tmp/c"
        done
        report "peak RSS MiB at 5 s" "$tmp/a" "$tmp/b" "$tmp/c" ;;
    drawn) # drawn SCRIPT: frames drawn of all frames, vsync on, seconds 7..17
        script=$2
        for _ in $(seq "$runs"); do
            for exe in "$kavrin" $baseline; do
                log=$(mktemp /tmp/kavrin-frames-XXXXXX)
                "$here/app.sh" "$exe" ${APP_ARGS:-} --window "$window" --run-for 17 --input "$here/$script" --frame-log "$log" >/dev/null 2>&1 || true
                printf '%-10s %s\n' "$([ "$exe" = "$kavrin" ] && echo new || echo baseline)" \
                    "$(awk '$1 >= 7 && $1 < 17 {n++; if (NF < 3 || $3 == "1") d++} END {printf "%d of %d frames drawn", d, n}' "$log")"
                rm -f "$log"
            done
        done ;;
    span) # span SCRIPT FROM TO LIMIT_MS: every frame of that span of a run (vsync on), each run in turn
        script=$2 from=$3 to=$4 limit=${5:-50}
        for _ in $(seq "$runs"); do
            for exe in "$kavrin" $baseline; do
                log=$(mktemp /tmp/kavrin-frames-XXXXXX)
                "$here/app.sh" "$exe" --window "$window" --run-for "$(awk -v t="$to" 'BEGIN {print t + 1}')" --input "$here/$script" --frame-log "$log" >/dev/null 2>&1 || true
                printf '%-10s %s\n' "$([ "$exe" = "$kavrin" ] && echo new || echo baseline)" "$("$here/frames.py" "$log" "$from" "$to" "$limit" | sed -n 1p)"
                rm -f "$log"
            done
        done ;;
    startup)
        "$root/run.sh" --run-for 1 >/dev/null 2>&1 || true   # a warm build first
        for _ in $(seq "$runs"); do
            "$here/first-window.sh" Kavrin "$root/run.sh" --data-dir "$tmp/d" --run-for 5 >> "$tmp/a"
            "$here/first-window.sh" Kavrin "$kavrin" --data-dir "$tmp/d" --run-for 5 >> "$tmp/b"
        done
        printf '%-34s run.sh %6s   executable %6s   ratio %5.2fx\n' "ms to a visible window" "$(median < "$tmp/a")" "$(median < "$tmp/b")" \
            "$(awk -v a="$(median < "$tmp/a")" -v b="$(median < "$tmp/b")" 'BEGIN {print a/b}')" ;;
    *)
        sed -n '2,5p' "$0"; exit 2 ;;
esac
