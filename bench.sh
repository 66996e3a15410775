#!/usr/bin/env bash
# Runs the benchmarks (all groups, or the ones named) and prints each figure as
# "figure <group>.<name> <value> <unit>" at the end.
set -euo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench/Kestrova.Bench/Kestrova.Bench.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
exec dotnet bench/Kestrova.Bench/bin/Release/net10.0/Kestrova.Bench.dll "$@"
