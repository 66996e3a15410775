#!/usr/bin/env bash
# Runs the desktop program; every argument goes to it (see README for the flags).
set -euo pipefail
cd "$(dirname "$0")"
./scripts/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
exe=src/Kestrova.Desktop/bin/Release/net10.0/Kestrova
# Built only when a source changed since the last build (or there is none): a start stays a start.
if [ ! -x "$exe" ] || [ -n "$(find src Directory.Build.props Directory.Packages.props .editorconfig \
    \( -path '*/bin' -o -path '*/obj' \) -prune -o -type f -newer "$exe" -print -quit 2>/dev/null)" ]; then
  dotnet build src/Kestrova.Desktop/Kestrova.Desktop.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
  # The build leaves the program as it was when its output did not change; the mark keeps the next start quick.
  touch "$exe"
fi
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ $headless -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  # No display: run the window under a virtual one so screenshots still work.
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" "$exe" "$@"
fi
exec "$exe" "$@"
