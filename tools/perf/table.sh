#!/usr/bin/env bash
# One row of the side-by-side figures, three runs, each run the build (KAVRIN), an older one (BASELINE) and
# the bare window in turn; a run whose module did not load (a tap on the menu that went unanswered) is run again.
# Usage: BASELINE=OLD/Kavrin table.sh orbit|plan|turning|rest|entry
here=$(cd "$(dirname "$0")" && pwd); cd "$here/../.."
export DISPLAY=${DISPLAY:-$("$here/display.sh")}
NEW=${KAVRIN:-src/Kavrin/bin/Release/net10.0/Kavrin} OLD=${BASELINE:?set BASELINE to an older build}
BARE=tools/Kavrin.BareWindow/bin/Release/net10.0/Kavrin.BareWindow
P=tools/perf
# run EXE SCRIPT MODULE RUNFOR ARGS... -> prints frame log path of a run in which MODULE loaded
run() {
  local exe=$1 script=$2 module=$3 runfor=$4; shift 4
  for try in 1 2 3 4; do
    local log=$(mktemp /tmp/pt-XXXXXX) out=$(mktemp /tmp/pt-out-XXXXXX)
    $P/app.sh $exe --window 540x960 --run-for $runfor --input $P/$script --frame-log $log "$@" > $out 2>&1
    if grep -q "Scene \"$module\" loaded" $out; then rm -f $out; echo $log; return; fi
    rm -f $out $log
  done
  echo FAILED
}
fmed() { $P/frames.py $1 7 17 2>/dev/null | head -1 | sed -E 's/.*median ([0-9.]+) ms.*/\1/'; }
drawn() { awk '$1 >= 7 && $1 < 17 {n++; if ($3 == "1") d++} END {printf "%d/%d\n", d, n}' $1; }
worst() { $P/frames.py $1 $2 $3 33 2>/dev/null | head -1 | sed -E 's/.*worst ([0-9.]+) ms, ([0-9]+) over.*/\1 (\2 over 33)/'; }
bare_frame() { $BARE --window 540x960 --uncapped --run-for 6 | sed -E 's/.*median ([0-9.]+) ms.*/\1/'; }
case $1 in
  orbit|plan|turning)
    script=$([ $1 = orbit ] && echo planner-3d-orbit.txt || ([ $1 = plan ] && echo planner-plan.txt || echo tryon-moving.txt))
    module=$([ $1 = turning ] && echo Module1 || echo Module2)
    pieces=$([ $1 = turning ] && echo "" || echo 50)
    for i in 1 2 3; do
      a=$(PIECES=$pieces run $NEW $script $module 17 --uncapped --always-redraw); b=$(PIECES=$pieces run $OLD $script $module 17 --uncapped --always-redraw)
      echo "$(fmed $a) $(fmed $b) $(bare_frame)"; rm -f $a $b
    done ;;
  rest)
    for i in 1 2 3; do
      a=$(PIECES=50 run $NEW planner-plan.txt Module2 17); b=$(PIECES=50 run $OLD planner-plan.txt Module2 17); c=$(run $NEW tryon-still.txt Module1 17); d=$(run $OLD tryon-still.txt Module1 17)
      echo "plan new $(drawn $a) old $(drawn $b)   try-on new $(drawn $c) old $(drawn $d)"; rm -f $a $b $c $d
    done ;;
  entry)
    for i in 1 2 3; do
      a=$(run $NEW menu-to-planner.txt Module2 8); b=$(run $OLD menu-to-planner.txt Module2 8); c=$(run $NEW tryon-still.txt Module1 8); d=$(run $OLD tryon-still.txt Module1 8)
      echo "planner new $(worst $a 3 8) old $(worst $b 3 8)   try-on new $(worst $c 3 8) old $(worst $d 3 8)"; rm -f $a $b $c $d
    done ;;
esac
