#!/bin/sh
# Adds PerlaStories to the desktop's menu: its entry and its icon in ~/.local/share (or $XDG_DATA_HOME),
# pointing at the game in this folder. With --remove, takes them out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
id=@APP_ID@

if [ "${1:-}" = --remove ]; then
  rm -f "$data/applications/$id.desktop" "$data"/icons/hicolor/*/apps/"$id.png"
  echo "PerlaStories is out of the menu"
  exit 0
fi

for folder in "$here"/share/icons/hicolor/*; do
  size=$(basename "$folder")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$folder/apps/$id.png" "$data/icons/hicolor/$size/apps/$id.png"
done

# The game's path as a desktop entry quotes it: inside double quotes, \ " ` and $ escaped, and every
# backslash doubled once more for the entry's string; % doubled.
quoted=$(printf '%s/PerlaStories' "$here" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$data/applications"
sed -e "/^TryExec=/d" -e "s|^Exec=.*|Exec=\"$(printf '%s' "$quoted" | sed 's/[|&\\]/\\&/g')\"|" \
  "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database -q "$data/applications" || true
fi
echo "PerlaStories is in the menu: $data/applications/$id.desktop"
