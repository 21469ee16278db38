#!/usr/bin/env sh
# Puts Vela Parking in the desktop's menu for this user: the icons under
# $XDG_DATA_HOME/icons/hicolor and a desktop entry that starts the game from this folder.
# Run it again after moving the folder. Remove with: install-desktop-entry.sh --remove
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/vela-parking.desktop"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  find "$data/icons/hicolor" -path '*/apps/vela-parking.png' -delete 2>/dev/null || true
  echo "removed $entry"
  exit 0
fi
mkdir -p "$data/applications" "$data/icons"
cp -R "$here/icons/hicolor" "$data/icons/"
sed -e "s|^Exec=.*|Exec=\"$here/vela-parking\"|" -e "s|^Icon=.*|Icon=vela-parking|" -e "/^\[Desktop Entry\]/a Path=$here" \
  "$here/vela-parking.desktop" > "$entry"
chmod +x "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "installed $entry"
