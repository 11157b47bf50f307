#!/usr/bin/env bash
# The frame budget in the window: the densest level of FROM-TO (most locks; found and stored by the
# soak tool's --densest --prepare) on screen in a real window under Xvfb, uncapped, with the
# frame-time report on; RUNS runs, each SECONDS of frames, the first report of a run (start-up)
# left out. Then the start-up: RUNS pairs of a bare window (KEYFALL_BARE_WINDOW=1: the window
# opened as the game opens it and one cleared frame) and the game's first start on an empty data
# folder, each timed by the process itself from its own start; the game's extra cost is the
# difference of the medians.
#
#   tools/frame-budget.sh [RUNS=5] [SIZE=540x960] [SECONDS=20] [FROM-TO=1-300]
#   GAME=path/to/Keyfall.Desktop.dll SCENE=dense-field tools/frame-budget.sh ...   (another build, or a
#   visual-bed scene instead of the level; with SCENE the start-up part is left out); KEYFALL_AUTOPLAY=1
#   passes through, for the level in play (the bot tapping) rather than standing; STARTUP=0 leaves
#   the start-up part out.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5} size=${2:-540x960} seconds=${3:-20} range=${4:-1-300}
scene=${SCENE:-}
if [ -z "${GAME:-}" ]; then
  dotnet build src/Keyfall.Desktop -nologo -v q >/dev/null
  GAME=src/Keyfall.Desktop/bin/Debug/net10.0/Keyfall.Desktop.dll
fi
command -v xvfb-run >/dev/null || { echo "FAILED: xvfb-run is missing (package xvfb)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
xvfb=(xvfb-run -a -s "-screen 0 1280x1100x24")
export KEYFALL_MSAA=0 KEYFALL_NO_AUDIO=1 KEYFALL_WINDOW_SIZE=$size
median() { sort -n | awk '{a[NR]=$1} END {if (NR == 0) print "n/a"; else print a[int((NR + 1) / 2)]}'; }
max() { sort -n | tail -1; }

if [ -z "$scene" ]; then
  dotnet build tools/Keyfall.Soak -nologo -v q >/dev/null
  dotnet tools/Keyfall.Soak/bin/Debug/net10.0/Keyfall.Soak.dll --levels "$range" --densest --prepare "$work/dense" | tail -2
fi

# Frames: a run's length is set in frames from a first guess of 30 frames a second, and the run is
# ended by the game's own quit path; every report after the first is one row.
for i in $(seq "$runs"); do
  rm -rf "$work/data"
  [ -z "$scene" ] && cp -r "$work/dense" "$work/data"
  KEYFALL_DATA_DIR="$work/data" KEYFALL_SCENE=$scene KEYFALL_UNCAPPED=1 KEYFALL_FRAME_STATS=1 \
    KEYFALL_EXIT_AFTER_FRAMES=$(( seconds * 30 )) timeout $(( seconds * 6 + 60 )) "${xvfb[@]}" dotnet "$GAME" >"$work/frames$i.log" 2>&1 || true
  grep -h '^\[Info\] Frame time:' "$work/frames$i.log" | tail -n +2 >>"$work/frames.txt" || true
done
echo "frames: $(wc -l <"$work/frames.txt") five-second reports from $runs runs of ${scene:-the densest level} at $size"
pick() { grep -oE "$1 [0-9.]+" "$work/frames.txt" | awk '{print $NF}'; }
echo "mean frame time:  median $(pick 'mean' | median) ms (reports from $(pick 'mean' | sort -n | head -1) to $(pick 'mean' | max) ms)"
echo "p95 frame time:   median $(pick 'p95' | median) ms"
echo "worst frame time: median $(pick 'worst' | median) ms, worst of all $(pick 'worst' | max) ms"
echo "parts (median):   logic $(pick 'logic' | median), 3D $(pick '3D' | median), UI $(pick 'UI' | median), present $(pick 'present' | median) ms"
echo "draws:            $(grep -oE '[0-9]+ draws' "$work/frames.txt" | sort -u | tr '\n' ' ')"
echo "triangles:        $(grep -oE '[0-9]+k triangles' "$work/frames.txt" | sort -u | tr '\n' ' ')"
[ -n "$scene" ] || [ "${STARTUP:-1}" = 0 ] && exit 0

# Start-up: bare window and game in turn, so a drift of the machine's load touches both alike.
for i in $(seq "$runs"); do
  KEYFALL_BARE_WINDOW=1 timeout 60 "${xvfb[@]}" dotnet "$GAME" 2>&1 | grep -h '^\[Info\] Bare window' >>"$work/bare.txt" || true
  rm -rf "$work/first"
  KEYFALL_DATA_DIR="$work/first" KEYFALL_UNCAPPED=1 KEYFALL_EXIT_AFTER_FRAMES=120 timeout 120 "${xvfb[@]}" dotnet "$GAME" 2>&1 \
    | grep -h '^\[Info\] Start-up:' >>"$work/game.txt" || true
done
field() { grep -oE "$2 [0-9.]+" "$1" | awk '{print $NF}' | median; }
bw=$(field "$work/bare.txt" 'window') bf=$(field "$work/bare.txt" 'first frame')
gw=$(field "$work/game.txt" 'window') gf=$(field "$work/game.txt" 'first frame') gi=$(field "$work/game.txt" 'first interactive frame')
echo "start-up, median of $runs pairs, seconds after process start:"
echo "  bare window:  window $bw, first frame $bf"
echo "  game:         window $gw, first frame $gf, first interactive frame $gi"
awk -v g="$gi" -v b="$bf" 'BEGIN { if (g != "n/a" && b != "n/a") printf "  the game beyond a bare window: %.3f s to its first interactive frame\n", g - b }'
