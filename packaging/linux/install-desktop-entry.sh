#!/bin/sh
# Adds Tessera to this user's application menu: the desktop entry, pointing at the program in this folder,
# and the icon in every size, under ~/.local/share (or $XDG_DATA_HOME). Run it again after moving the folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$data/applications"
for icon in "$here"/share/icons/hicolor/*/apps/tessera.png; do
  size="$(basename "$(dirname "$(dirname "$icon")")")"
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/tessera.png"
done
sed "s|^Exec=.*|Exec=\"$here/Tessera\"|" "$here/share/applications/tessera.desktop" > "$data/applications/tessera.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
echo "Tessera is in the application menu (entry: $data/applications/tessera.desktop)."
