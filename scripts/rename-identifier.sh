#!/usr/bin/env bash
# Renames an identifier (whole words only) in every C# file and document of the repository: the platform's own
# names replace ones that read as another engine's. A branch that merges such a rename fails to compile where it
# still uses the old name; running the same line again on that branch fixes it:
#   scripts/rename-identifier.sh OldName NewName
# Needs: git and sed.
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -eq 2 ] || { echo "usage: $0 OLD NEW" >&2; exit 2; }
old=$1 new=$2
files=$(git grep -lwF "$old" -- '*.cs' '*.md' '*.txt' || true)
[ -n "$files" ] || { echo "$old: not found"; exit 0; }
for f in $files; do sed -i -E "s/\\b${old}\\b/${new}/g" "$f"; done
echo "$old -> $new in $(wc -w <<<"$files") files"
