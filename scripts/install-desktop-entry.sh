#!/usr/bin/env bash
# Puts the app into the desktop's menu for this user (not system-wide): the icon and a freedesktop entry that starts
# run.sh. Called by run.sh once the program is built; again only when the program is newer than the entry.
set -euo pipefail
r="$(cd "$(dirname "$0")/.." && pwd)"
bin="$r/desktop/bin/publish/wumblet"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/wumblet.desktop"
icon="$data/icons/hicolor/256x256/apps/wumblet.png"
[ -x "$bin" ] || exit 0
if [ -f "$entry" ] && [ -f "$icon" ] && [ "$entry" -nt "$bin" ] && grep -qF "Exec=$r/run.sh" "$entry"; then exit 0; fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
"$bin" --export-icon "$icon"
tmp="$(mktemp "$(dirname "$entry")/.wumblet.desktop.XXXXXX")"
cat >"$tmp" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Wumblet
GenericName=Learning games for little ones
Comment=Letters, numbers, shapes, music, stories and more with the wumblet
Exec=$r/run.sh
Icon=wumblet
Terminal=false
Categories=Education;Game;KidsGame;
Keywords=children;preschool;letters;numbers;shapes;music;stories;
DESKTOP
mv "$tmp" "$entry"
command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" 2>/dev/null || true
echo "run: Wumblet is in the desktop's menu ($entry)" >&2
