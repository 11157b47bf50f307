#!/usr/bin/env bash
# Start-up timeline of the game as `dotnet run` builds it (Debug), in a real window under Xvfb:
# runs it N times (default 7) for a few seconds each and prints the median of each figure the
# game logs: window, first frame and first interactive frame after process start, live heap.
# Usage: bench/startup-timeline.sh [runs]     (KEYFALL_NO_AUDIO=1 and the like pass through)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
dotnet build src/Keyfall.Desktop -v q -nologo >/dev/null
game=src/Keyfall.Desktop/bin/Debug/net10.0/Keyfall.Desktop.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Uncapped, so the figures are the game's own work and not the frame cap's waiting (at most a
# frame's worth per frame before the first interactive one); enough frames for the heap line.
export KEYFALL_DATA_DIR="$work/data" KEYFALL_MSAA="${KEYFALL_MSAA:-0}" KEYFALL_UNCAPPED="${KEYFALL_UNCAPPED:-1}"
export KEYFALL_EXIT_AFTER_FRAMES="${KEYFALL_EXIT_AFTER_FRAMES:-400}"
for i in $(seq "$runs"); do
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" >"$work/run$i.log" 2>&1 || true
  grep -hE '^\[Info\] (Start-up|Live heap)' "$work/run$i.log" | tr '\n' ' '
  echo
done | tee "$work/all" >/dev/null
median() { sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "n/a"; else print a[int((NR + 1) / 2)]}'; }
pick() { grep -oE "$1 [0-9.]+" "$work/all" | awk '{print $NF}' | median; }
echo "runs: $runs (median)"
echo "window:                  $(pick 'window') s"
echo "first frame:             $(pick 'first frame') s"
echo "first interactive frame: $(pick 'first interactive frame') s"
echo "live heap after start-up: $(grep -oE 'start-up: [0-9.]+' "$work/all" | awk '{print $NF}' | median) MiB"
