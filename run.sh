#!/usr/bin/env bash
# Builds and runs the app in a window (under xvfb-run when there is no display), and installs the built program for
# this user with its menu entry (scripts/user-install.sh). Arguments go to the app.
# ./run.sh --uninstall removes the installed program, its menu entry and its icon.
set -euo pipefail
cd "$(dirname "$0")"
if [ "${1:-}" = "--uninstall" ]; then exec scripts/user-install.sh --uninstall; fi
scripts/setup.sh
# Published as one native program (compiled ahead of time): no JIT, and the first screen comes at once. The
# compile takes about a minute, so it runs only when a source changed since the last one.
bin=desktop/bin/publish/wumblet
if [ ! -x "$bin" ] || [ -n "$(find app engine engine-raylib desktop Directory.Build.props Directory.Packages.props \
      -newer "$bin" -type f -not -path "*/bin/*" -not -path "*/obj/*" -print -quit)" ]; then
  echo "run: compiling the app (about a minute)" >&2
  dotnet publish desktop/Wumblet.Desktop.csproj -c Release -r linux-x64 -o desktop/bin/publish -nologo -v quiet >/dev/null
  touch "$bin"
fi
# A copy for this user that the desktop's menu starts (again only when this build is newer than the installed one).
scripts/user-install.sh || echo "run: could not install Wumblet for the desktop's menu" >&2
app=("$bin" "$@")
headless=0
for a in "$@"; do [ "$a" = "--headless" ] && headless=1; done
if [ $headless -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "${app[@]}"
fi
exec "${app[@]}"
