#!/usr/bin/env bash
# Builds and runs the app in a window (under xvfb-run when there is no display). Arguments go to the app.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
dotnet build desktop/Wumblet.Desktop.csproj -c Release -nologo -v quiet >/dev/null
app=(dotnet desktop/bin/Release/net10.0/wumblet.dll "$@")
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ $headless -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "${app[@]}"
fi
exec "${app[@]}"
