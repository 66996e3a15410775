#!/usr/bin/env bash
# Runs the benchmarks (all groups, or the ones named) and prints each figure as
# "figure <group>.<name> <value> <unit>" at the end.
set -euo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
groups=("$@")
want_cloud=0; rest=()
for g in "${groups[@]}"; do if [ "$g" = cloud ]; then want_cloud=1; else rest+=("$g"); fi; done
[ ${#groups[@]} -eq 0 ] && want_cloud=1
out=$(mktemp)
trap 'rm -f "$out"' EXIT
if [ ${#groups[@]} -eq 0 ] || [ ${#rest[@]} -gt 0 ]; then
  dotnet build bench/Kestrova.Bench/Kestrova.Bench.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
  dotnet bench/Kestrova.Bench/bin/Release/net10.0/Kestrova.Bench.dll "${rest[@]}" | tee -a "$out" >&2
fi
if [ $want_cloud -eq 1 ]; then
  # The cloud group measures the server beside raw SQLite in its own process.
  dotnet build bench/Kestrova.Bench.Cloud/Kestrova.Bench.Cloud.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
  dotnet bench/Kestrova.Bench.Cloud/bin/Release/net10.0/Kestrova.Bench.Cloud.dll | tee -a "$out" >&2
fi
grep '^figure ' "$out" || true
