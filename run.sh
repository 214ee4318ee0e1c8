#!/usr/bin/env bash
# Builds and runs the app in a window (under xvfb-run when there is no display). Arguments go to the app.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup.sh
# Published as one native program (compiled ahead of time): no JIT, and the first screen comes at once.
dotnet publish desktop/Wumblet.Desktop.csproj -c Release -r linux-x64 -o desktop/bin/publish -nologo -v quiet >/dev/null
app=(desktop/bin/publish/wumblet "$@")
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ $headless -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "${app[@]}"
fi
exec "${app[@]}"
