#!/usr/bin/env bash
# Tours the native program and the JIT build with the same scripted input and fails when the native one crashes,
# logs an error the JIT one does not, or misses a place the JIT one reached (scripts/native_smoke.py compares).
#   scripts/native-smoke.sh            the native program of run.sh (desktop/bin/publish), compiled first when a
#                                      source is newer than it (about a minute)
#   scripts/native-smoke.sh PROGRAM    a native program published elsewhere
# The JIT build is desktop/bin/Release/net10.0/wumblet.dll (built first when a source is newer). Prints one line per tour; the runs'
# folders are temporary and removed.
# Needs (after scripts/setup.sh): the .NET 10 SDK, gcc (links the native program), python3 (scripts/native_smoke.py
# compares the tours) and the content in out/; the tours run headless, so no display is needed. test.sh runs it.
set -uo pipefail
given=""; [ $# -ge 1 ] && given=$(realpath -m "$1")
cd "$(dirname "$0")/.."
# Is $1 missing, or older than a source of the program?
stale() {
  [ ! -e "$1" ] || [ -n "$(find app engine engine-raylib desktop Directory.Build.props Directory.Packages.props \
    -newer "$1" -type f -not -path "*/bin/*" -not -path "*/obj/*" -print -quit)" ]
}
jit=desktop/bin/Release/net10.0/wumblet.dll
if stale "$jit"; then
  dotnet build desktop/Wumblet.Desktop.csproj -c Release -nologo -v quiet >/dev/null || { echo "native smoke: FAILED - the JIT build failed" >&2; exit 1; }
  touch "$jit"
fi
if [ -n "$given" ]; then
  native=$given
else
  native=desktop/bin/publish/wumblet
  if stale "$native"; then
    log=$(mktemp)
    if ! dotnet publish desktop/Wumblet.Desktop.csproj -c Release -r linux-x64 -o desktop/bin/publish -nologo -v quiet >"$log" 2>&1; then
      cat "$log" >&2; rm -f "$log"
      echo "native smoke: FAILED - the native program did not compile" >&2
      exit 1
    fi
    rm -f "$log"
    touch "$native"
  fi
fi
[ -x "$native" ] || { echo "native smoke: FAILED - no native program at $native" >&2; exit 1; }
exec python3 scripts/native_smoke.py --jit "$jit" --native "$native" scripts/native-tour.txt scripts/native-tour-crosssell.txt scripts/native-tour-scenes.txt
