#!/bin/sh
# Puts Nokra in the desktop's application menu: writes ~/.local/share/applications/nokra.desktop
# pointing at the program in this folder (run it again after moving the folder).
set -eu
dir=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s#@DIR@#$dir#g" "$dir/nokra.desktop.in" > "$apps/nokra.desktop"
chmod +x "$dir/nokra"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" || true
echo "Nokra is in the application menu ($apps/nokra.desktop)"
