#!/usr/bin/env bash
# Runs the desktop program; every argument goes to it (see README for the flags).
set -euo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Kestrova.Desktop/Kestrova.Desktop.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
exe=src/Kestrova.Desktop/bin/Release/net10.0/Kestrova
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ $headless -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  # No display: run the window under a virtual one so screenshots still work.
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" "$@"
fi
exec "$exe" "$@"
