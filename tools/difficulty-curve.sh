#!/usr/bin/env bash
# The difficulty curve: for every level FROM..TO and SEEDS seeds each, playouts by the greedy bot,
# the random bot and the lookahead bot with no props and no revives, and by the greedy bot revived as often as it
# needs; one CSV row per playout, an SVG chart of win rate and mean taps by level with the room
# boundaries, and the list of levels no playout won without help. Levels are shared out over
# JOBS processes (each level boots on its own, so the split changes nothing).
#
#   tools/difficulty-curve.sh [SEEDS=20] [FROM=1] [TO=300] [JOBS=12] [OUT=docs/difficulty]
set -euo pipefail
cd "$(dirname "$0")/.."
seeds=${1:-20} from=${2:-1} to=${3:-300} jobs=${4:-12} out=${5:-docs/difficulty}
dotnet build -c Release tools/Keyfall.Soak -nologo -v q >/dev/null
dll=tools/Keyfall.Soak/bin/Release/net10.0/Keyfall.Soak.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
per=$(( (to - from + jobs) / jobs ))
pids=()
for ((a = from; a <= to; a += per)); do
  b=$(( a + per - 1 < to ? a + per - 1 : to ))
  dotnet "$dll" --levels "$a-$b" --curve "$seeds" --csv "$work/curve-$a.csv" 2>"$work/curve-$a.err" &
  pids+=($!)
done
for p in "${pids[@]}"; do wait "$p" || { cat "$work"/*.err >&2; echo "FAILED: a curve process failed" >&2; exit 1; }; done
mkdir -p "$(dirname "$out")"
{ echo "level,seed,player,won,taps,revives,frames,stuck"; for f in $(ls "$work"/curve-*.csv | sort -t- -k2 -n); do tail -n +2 "$f"; done; } > "$out.csv"
ins=()
for f in "$work"/curve-*.csv; do ins+=(--chart-in "$f"); done
dotnet "$dll" --levels "$from-$to" --chart "$out.svg" "${ins[@]}" | tee "$out.txt"
