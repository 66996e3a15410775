#!/usr/bin/env bash
# Runs every test project and prints the total as the last line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Kestrova.sln -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
results=$(mktemp -d)
# Tests that open a window need a display; the rest ignore it.
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet test Kestrova.sln -c Release --no-build -nologo \
    --logger "trx" --results-directory "$results"
status=$?
passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  c=$(grep -o '<Counters [^>]*>' "$f")
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c"); fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")
  nx=$(sed -n 's/.* notExecuted="\([0-9]*\)".*/\1/p' <<<"$c")
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0})); skipped=$((skipped + ${nx:-0}))
done
rm -rf "$results"
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ $status -eq 0 ] && [ $failed -eq 0 ]
