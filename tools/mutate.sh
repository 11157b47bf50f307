#!/usr/bin/env bash
# Mutation testing of chosen source files: Stryker.NET (the version pinned in .config/dotnet-tools.json)
# changes each file in small ways (a < for a <=, a removed call, a flipped condition) and runs the
# tests that cover the change; a change no test notices "survives". A tool for people measuring
# their tests, not a gate: it sets no score to reach.
#
#   tools/mutate.sh src/Keyfall.Engine/Storage/PreferenceStore.cs src/Keyfall/level/LevelMgr.cs
#
# Files may come from several projects; Stryker runs once per project. Reports (HTML, JSON and a
# one-line score per run) go to $MUTATE_OUT, by default artifacts/mutation/ in the repo.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
[ $# -gt 0 ] || { echo "usage: tools/mutate.sh FILE..." >&2; exit 2; }
out=${MUTATE_OUT:-$root/artifacts/mutation}
mkdir -p "$out"
dotnet tool restore >/dev/null

declare -A files=()
for f in "$@"; do
  f=${f#./}
  [ -f "$f" ] || { echo "no such file: $f" >&2; exit 2; }
  case "$f" in
    src/*/*) project=$(echo "$f" | cut -d/ -f2) ;;
    *) echo "not a source file under src/: $f" >&2; exit 2 ;;
  esac
  files[$project]+=" ${f#src/$project/}"
done

for project in "${!files[@]}"; do
  case "$project" in
    Keyfall.Desktop) tests=tests/Keyfall.Desktop.Tests ;;
    *) tests=tests/Keyfall.Tests ;;
  esac
  args=()
  for f in ${files[$project]}; do args+=(--mutate "**/$f"); done
  echo "== $project:${files[$project]}"
  # The static census loads a second copy of the assemblies, whose mutation switchboard then
  # spoils the tool's record of which test covers which change; it is left out of these runs.
  (cd "$tests" && dotnet tool run dotnet-stryker --project "$project.csproj" "${args[@]}" \
     --test-case-filter "FullyQualifiedName!~StaticCensus" \
     --reporter html --reporter json --reporter progress --reporter cleartext \
     --output "$out/$project") | tee "$out/$project.log" | grep -E "score|Killed|Survived|No coverage|Timeout|error" || true
done
echo "Reports in $out"
