#!/usr/bin/env bash
# Tours the native program and the JIT build with the same scripted input and fails when the native one crashes,
# logs an error the JIT one does not, or misses a place the JIT one reached (scripts/native_smoke.py compares).
#   scripts/native-smoke.sh            publishes the native program into a temporary folder first (about a minute)
#   scripts/native-smoke.sh PROGRAM    uses a native program already published (e.g. desktop/bin/publish/wumblet)
# The JIT build is desktop/bin/Release/net10.0/wumblet.dll (built when missing). Prints one line per tour.
set -uo pipefail
cd "$(dirname "$0")/.."
jit=desktop/bin/Release/net10.0/wumblet.dll
if [ ! -f "$jit" ]; then
  dotnet build desktop/Wumblet.Desktop.csproj -c Release -nologo -v quiet >/dev/null || { echo "native smoke: the JIT build failed" >&2; exit 1; }
fi
published=""
trap '[ -n "$published" ] && rm -rf "$published"' EXIT
if [ $# -ge 1 ]; then
  native=$1
else
  published=$(mktemp -d "${TMPDIR:-/tmp}/wumblet-native-XXXXXX")
  log="$published.log"
  if ! dotnet publish desktop/Wumblet.Desktop.csproj -c Release -r linux-x64 -o "$published" -nologo -v quiet >"$log" 2>&1; then
    cat "$log" >&2; rm -f "$log"
    echo "native smoke: FAILED - the native program did not publish" >&2
    exit 1
  fi
  rm -f "$log"
  native="$published/wumblet"
fi
[ -x "$native" ] || { echo "native smoke: no native program at $native" >&2; exit 1; }
python3 scripts/native_smoke.py --jit "$jit" --native "$native" scripts/native-tour.txt scripts/native-tour-crosssell.txt
