#!/usr/bin/env bash
# Installs the built program for this user (nothing system-wide), the freedesktop way, so that the desktop's menu
# starts it whatever becomes of this clone:
#   $XDG_DATA_HOME/wumblet-program/versions/ID/   the program with its data (resources/), content (out/content-host)
#                                                 and voice-overs (out/voice), copied from this clone
#   $XDG_DATA_HOME/wumblet-program/current        a link to the installed version, replaced in one step
#   $XDG_DATA_HOME/applications/wumblet.desktop   the menu entry, Exec= that copy's program
#   $XDG_DATA_HOME/icons/hicolor/256x256/apps/wumblet.png
# ($XDG_DATA_HOME is ~/.local/share when unset.) The child's settings, pictures and logs are in $XDG_DATA_HOME/wumblet
# and are never touched here.
# Usage: scripts/user-install.sh               install, or update when this clone built a newer program (run.sh)
#        scripts/user-install.sh --uninstall   remove the program, its menu entry and its icon (./run.sh --uninstall)
# Needs: bash, coreutils; the program built by run.sh (desktop/bin/publish) and the content built by set-up (out/).
# desktop-file-validate (Debian's desktop-file-utils) checks the entry when it is there.
set -euo pipefail
r="$(cd "$(dirname "$0")/.." && pwd)"
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac # the standard: a relative value is ignored
home="$data/wumblet-program"
entry="$data/applications/wumblet.desktop"
icon="$data/icons/hicolor/256x256/apps/wumblet.png"
say() { echo "install: $*" >&2; }

refresh_menu() {
  if command -v update-desktop-database >/dev/null; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$entry" "$icon"
  rm -rf "$home"
  refresh_menu
  say "Wumblet is no longer in the desktop's menu; its program is removed ($home)."
  say "The child's settings and pictures stay in $data/wumblet (remove that folder to forget them too)."
  exit 0
fi
[ $# -eq 0 ] || { say "unknown argument '$1' (scripts/user-install.sh [--uninstall])"; exit 2; }

publish="$r/desktop/bin/publish"
[ -x "$publish/wumblet" ] || { say "no built program at $publish/wumblet (./run.sh builds it)"; exit 1; }
for d in "$r/out/content-host" "$r/out/voice"; do
  [ -d "$d" ] || { say "no $d (scripts/setup.sh builds it)"; exit 1; }
done
# The menu entry's Exec names the program's path; characters that the entry's quoting would have to escape are refused.
case "$home" in *[\"\`\$\\%]*|*$'\n'*) say "cannot install under '$home': the path has a character a menu entry cannot name"; exit 1 ;; esac

mkdir -p "$home"
# One install at a time (two clones may run run.sh together).
exec 9>"$home/.lock"
flock 9
current="$home/current"

# A copy is made when none is installed or this clone built a newer program, content or voice-overs (the copy keeps
# the files' times, so the same build is never copied twice and an older clone does not replace a newer install).
newer() { [ ! -e "$current/$2" ] || [ "$1" -nt "$current/$2" ]; }
if [ ! -x "$current/wumblet" ] || newer "$publish/wumblet" wumblet \
   || newer "$r/out/content-host/.built" out/content-host/.built || newer "$r/out/voice/.voice-manifest.json" out/voice/.voice-manifest.json; then
  # The new version is copied beside the others under a temporary name and takes its own name only when complete.
  mkdir -p "$home/versions"
  rm -rf "$home/versions"/.new-* # left by an install that was stopped
  id="$(date -u +%Y%m%d%H%M%S)-$$"
  tmp="$(mktemp -d "$home/versions/.new-XXXXXX")"
  trap 'rm -rf "$tmp"' EXIT
  cp -RL --preserve=mode,timestamps "$publish/." "$tmp/"
  rm -f "$tmp"/*.dbg "$tmp"/*.pdb # debugging symbols stay with the clone
  mkdir -p "$tmp/out"
  cp -RL --preserve=mode,timestamps "$r/out/content-host" "$r/out/voice" "$tmp/out/"
  mv -T "$tmp" "$home/versions/$id"
  trap - EXIT
  # One rename switches the menu's program to the new copy.
  previous="$(basename "$(readlink "$current" 2>/dev/null || echo none)")"
  ln -sfn "versions/$id" "$home/.current.new"
  mv -Tf "$home/.current.new" "$current"
  installed=1
elif [ -f "$entry" ] && [ -f "$icon" ] && grep -qxF "Exec=\"$current/wumblet\"" "$entry"; then
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
"$current/wumblet" --export-icon "$icon"
# Written and checked beside the program, then moved into the menu in one step.
new="$(mktemp --tmpdir="$home" entry-XXXXXX.desktop)"
cat >"$new" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.4
Name=Wumblet
GenericName=Learning games for little ones
Comment=Letters, numbers, shapes, music, stories and more with the wumblet
TryExec=$current/wumblet
Exec="$current/wumblet"
Icon=wumblet
Terminal=false
Categories=Game;KidsGame;
Keywords=children;preschool;learning;education;letters;numbers;shapes;music;stories;
DESKTOP
chmod 644 "$new"
if command -v desktop-file-validate >/dev/null && ! desktop-file-validate "$new" >&2; then
  rm -f "$new"
  say "the menu entry does not validate; the menu is left as it was"
  exit 1
fi
mv -f "$new" "$entry"
refresh_menu

# Earlier versions go, but the one just replaced stays: a Wumblet started from it may still be running.
if [ "${installed:-0}" = 1 ]; then
  keep="$(basename "$(readlink "$current")")"
  for v in "$home/versions"/*; do
    name="$(basename "$v")"
    [ "$name" = "$keep" ] || [ "$name" = "$previous" ] || rm -rf "$v"
  done
fi
say "Wumblet is in the desktop's menu ($entry), starting $current/wumblet"
