#!/usr/bin/env bash
# Runs every test project and prints the total as the last line: "N passed, N failed, N skipped, N re-run".
set -uo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh || exit 1
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Kestrova.sln -c Release -nologo -v q -clp:ErrorsOnly || { echo "0 passed, 1 failed, 0 skipped, 0 re-run"; exit 1; }
results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT

# One project: its own virtual display (window tests need one; the rest ignore it) and results folder. The display
# never resets: an X server by default starts afresh each time its last client leaves, and refuses a connection
# asked for meanwhile, so a test opening a window just after another closed would now and then find no display.
run_project() {
  local project=$1 out=$2
  rm -rf "$out"; mkdir -p "$out"
  xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" \
    dotnet test "$project" -c Release --no-build -nologo --blame-crash --blame-hang-timeout 5m --blame-hang-dump-type none \
      --logger "trx" --results-directory "$out" > "$out/log.txt" 2>&1
  echo $? > "$out/status"
}

# The tests a crashed or hung run left unfinished, from the blame collector's sequence file (the tests in the
# order they started; the unfinished ones are marked, else the last one started is the one).
unfinished_tests() {
  local out=$1 seq names
  seq=$(find "$out" -name 'Sequence_*.xml' 2>/dev/null | head -1)
  [ -n "$seq" ] || { echo "(no test named: the run left no sequence file)"; return; }
  names=$(grep -o '<Test [^>]*Completed="False"[^>]*>' "$seq" | sed -n 's/.* Name="\([^"]*\)".*/\1/p' | sort -u)
  [ -n "$names" ] || names=$(grep -o '<Test [^>]*Name="[^"]*"' "$seq" | tail -1 | sed -n 's/.* Name="\([^"]*\)".*/\1/p')
  echo "${names:-(no test named in $seq)}"
}

projects=(tests/*/*.Tests.csproj)
for p in "${projects[@]}"; do run_project "$p" "$results/$(basename "$p" .csproj)" & done
wait

status=0
reruns=0
for p in "${projects[@]}"; do
  name=$(basename "$p" .csproj)
  out="$results/$name"
  if grep -qiE "Test host process crashed|test run was aborted" "$out/log.txt"; then
    # A crash of the test process itself (not a failing test), or five minutes without a test ending (the
    # process is then stopped), is a fault to find: it is named here, counted in the last line, and the
    # project is run once more so that the rest of its tests still report. The first run's log stays above.
    reruns=$((reruns + 1))
    echo "test.sh: the test process of $name crashed or hung in: $(unfinished_tests "$out" | paste -sd ' ' -); running it again" >&2
    cat "$out/log.txt" >&2
    echo "test.sh: re-run of $name after a crash or hang in: $(unfinished_tests "$out" | paste -sd ' ' -)"
    run_project "$p" "$out"
  fi
  cat "$out/log.txt"
  [ "$(cat "$out/status")" = 0 ] || status=1
done

passed=0; failed=0; skipped=0
for f in "$results"/*/*.trx "$results"/*/*/*.trx; do
  [ -f "$f" ] || continue
  c=$(grep -o '<Counters [^>]*>' "$f")
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c"); fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")
  # Skipped tests are counted as neither executed nor "notExecuted": they are the total less the executed.
  tot=$(sed -n 's/.* total="\([0-9]*\)".*/\1/p' <<<"$c"); ex=$(sed -n 's/.* executed="\([0-9]*\)".*/\1/p' <<<"$c")
  nx=$(( ${tot:-0} - ${ex:-0} ))
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0})); skipped=$((skipped + ${nx:-0}))
done
if [ $status -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped, $reruns re-run"
[ $status -eq 0 ] && [ $failed -eq 0 ]
