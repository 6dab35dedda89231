#!/bin/sh
# Puts Ringbow in this user's application menu: the icons into the hicolor theme and a desktop entry
# that starts the game from this folder. Run it again after moving the folder; --remove takes it out.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry="$data/applications/ringbow.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  find "$data/icons/hicolor" -path '*/apps/ringbow.png' -delete 2>/dev/null || true
  echo "removed $entry and the icons"
  exit 0
fi

for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/ringbow.png" "$data/icons/hicolor/$size/apps/ringbow.png"
done
mkdir -p "$data/applications"
# The path goes in quoted, as desktop entries ask, so a folder with spaces still starts.
esc=$(printf '%s' "$here/Ringbow" | sed 's/\\/\\\\\\\\/g; s/"/\\\\"/g; s/`/\\\\`/g; s/\$/\\\\$/g')
sed "s|^Exec=.*|Exec=\"$esc\"|; s|^Icon=.*|Icon=ringbow|" "$here/ringbow.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "installed $entry"
