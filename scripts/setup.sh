#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks for building, running and testing the app, with apt-get (through sudo
# when not root): xvfb, xauth and xdotool (windows without a display, in tests), bc (test totals), ffmpeg (video),
# espeak-ng (the voice-overs), the fonts, gcc (links the native build) and desktop-file-utils (checks the menu entry).
# Then builds the sample content and the voice-overs into out/ when their sources changed.
# Needs: Debian 12 or later with the .NET 10 SDK (dotnet on PATH); see README.md.
set -euo pipefail
need=()
# x11-apps has xwd, which scripts/measure-idle.py reads the screen with.
for pkg in xvfb xauth xdotool x11-apps bc ffmpeg espeak-ng fonts-quicksand fonts-dejavu-core gcc desktop-file-utils; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "setup: installing ${need[*]}" >&2
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
r="$(cd "$(dirname "$0")/.." && pwd)"
newer() { [ ! -f "$1" ] || [ -n "$(find "${@:2}" -newer "$1" -type f -not -path "*/bin/*" -not -path "*/obj/*" -print -quit)" ]; }
# The content host is built again when its sources or the pipeline changed; the synthesised voice-overs (out/voice)
# when the localisation data changed (the pipeline itself only speaks texts that changed).
if newer "$r/out/content-host/.built" "$r/content-src" "$r/tools/ContentPipeline"; then
  dotnet run --project "$r/tools/ContentPipeline" -c Release -v quiet -- --out "$r/out/content-host" >&2
elif newer "$r/out/voice/.voice-manifest.json" "$r/app/resources/Data/Localisation"; then
  dotnet run --project "$r/tools/ContentPipeline" -c Release -v quiet -- --voice-only >&2
fi
