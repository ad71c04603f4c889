#!/bin/sh
# Puts Sortie in the desktop's game menu for this user: a launcher in ~/.local/share/applications that starts
# the game from the folder this script lies in, and its icon. Run it again after moving the folder;
# ./install.sh --remove takes both away again. Nothing outside your home folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/sortie.desktop" "$icons/sortie.png"
  echo "removed the launcher and the icon"
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/sortie.png" "$icons/sortie.png"
# The folder may hold spaces: Exec takes the path in double quotes.
sed "s|^Exec=.*|Exec=\"$here/sortie\"|" "$here/sortie.desktop" > "$apps/sortie.desktop"
chmod +x "$apps/sortie.desktop"
echo "Sortie is in the game menu (launcher: $apps/sortie.desktop)"
