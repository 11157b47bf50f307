#!/usr/bin/env bash
# Kill -9 resumes: starts the game as a headless process on one data folder (the soak tool's
# --resume-play: the real game, the bot tapping through the pointer), kills it with SIGKILL at a
# random moment, starts it again, RUNS times in a row, and checks every start against the kill
# before it:
#   - the preference file reads (a damaged one must be restored from its backup, with the warning);
#   - the level number never goes back;
#   - the level in play comes back with every lock that was open a second before the kill still open;
#   - no error line (other than those .ci/expected-errors lets through).
# Half the runs play at the window's pace (a second of game a second), half as fast as they can.
# Prints a table of runs and outcomes; exit code 1 when any run failed.
#
#   tools/kill9-resume.sh [RUNS=100] [SEED] [-- extra soak-tool arguments, e.g. --allow-error TEXT]
set -uo pipefail
cd "$(dirname "$0")/.."
runs=${1:-100}
seed=${2:-$(( $(date +%s) % 100000 ))}
shift $(( $# > 2 ? 2 : $# ))
[ "${1:-}" = "--" ] && shift
extra=("$@")
RANDOM=$seed

dotnet build -c Release tools/Keyfall.Soak -nologo -v q >/dev/null || { echo "FAILED: the soak tool does not build" >&2; exit 1; }
dll=tools/Keyfall.Soak/bin/Release/net10.0/Keyfall.Soak.dll
work=$(mktemp -d)
data=$work/data
pid=
trap '[ -n "$pid" ] && kill -9 "$pid" 2>/dev/null; rm -rf "$work"' EXIT

now_ms() { date +%s%3N; }
failed=0 unreadable=0 restored=0 lost=0 wentback=0 errors=0
prev_out= prev_kill=0
echo "kill -9 resumes: $runs runs, seed $seed, data folder $data"
# "needed": the level and its open locks a second before the previous kill (what this start must match or pass).
printf '%4s  %-8s  %5s  %6s  %8s  %8s  %-8s  %s\n' run pace level opened needed "killed" store outcome
for run in $(seq 1 $((runs + 1))); do
  out=$work/run$run.out
  pace=fast
  (( RANDOM % 2 )) && pace=realtime
  flags=()
  [ "$pace" = realtime ] && flags=(--realtime)
  dotnet "$dll" --resume-play "$data" --seed $((seed + run)) "${flags[@]}" "${extra[@]}" >"$out" 2>"$work/run$run.err" &
  pid=$!
  for _ in $(seq 300); do
    grep -q '^RESUME ' "$out" && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
  done
  resume=$(grep -m1 '^RESUME ' "$out")
  if [ -z "$resume" ]; then
    kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
    printf '%4s  %-8s  %5s  %6s  %8s  %8s  %-8s  %s\n' "$run" "$pace" - - - - - "FAILED: did not start"
    tail -n 5 "$out" "$work/run$run.err"
    failed=$((failed + 1)); pid=; prev_out=; continue
  fi
  read -r _ _ _ level _ opened <<<"$resume"

  # What the previous run had a second before it was killed: the last level and its open locks
  # then, or fewer if the level was restarted (every lock closed again) within that second.
  need_level=0 need_open=0
  if [ -n "$prev_out" ]; then
    read -r need_level need_open < <(awk -v cut=$((prev_kill - 1000)) '
      $1 == "STATE" || $1 == "RESUME" {
        if ($2 <= cut) { lvl = $4; op = $6 }
        else if ($4 == lvl && $6 < op) op = $6
      }
      END { print lvl + 0, op + 0 }' "$prev_out")
  fi

  store=ok outcome=ok
  if grep -q '^LOG Warning: .*damaged' "$out"; then
    if grep -q '^LOG Warning: Preferences restored from the backup' "$out"; then
      store=backup; restored=$((restored + 1))
    else
      store=LOST; unreadable=$((unreadable + 1)); outcome="FAILED: the store was damaged and not restored whole"
    fi
  fi
  if (( level < need_level )); then
    wentback=$((wentback + 1)); outcome="FAILED: the level went back from $need_level to $level"
  elif (( level == need_level && opened < need_open )); then
    lost=$((lost + 1)); outcome="FAILED: $opened locks open, $need_open were open a second before the kill"
  fi

  killed=-
  if (( run <= runs )); then
    # A random moment: from just after the start to four seconds of play.
    sleep "$(( RANDOM % 4 )).$(( RANDOM % 10 ))"
    kill -9 "$pid" 2>/dev/null
    prev_kill=$(now_ms)
    killed=$(( (prev_kill - $(awk '{print $2; exit}' <<<"$resume")) ))ms
  else
    kill -9 "$pid" 2>/dev/null
  fi
  wait "$pid" 2>/dev/null
  pid=
  bad=$(grep '^LOG Error: ' "$out" | head -n 3)
  if [ -n "$bad" ]; then
    errors=$((errors + 1)); outcome="FAILED: error line: $(head -n 1 <<<"$bad")"
  fi
  [ "$outcome" = ok ] || failed=$((failed + 1))
  printf '%4s  %-8s  %5s  %6s  %8s  %8s  %-8s  %s\n' "$run" "$pace" "$level" "$opened" "$need_level:$need_open" "$killed" "$store" "$outcome"
  prev_out=$out
done
echo
echo "runs: $runs kills, $((runs + 1)) starts; failed starts: $failed; unreadable stores: $unreadable;" \
  "restored from backup: $restored; level went back: $wentback; locks lost beyond 1 s: $lost; error lines: $errors"
(( failed == 0 ))
