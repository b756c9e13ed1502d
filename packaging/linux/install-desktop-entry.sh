#!/bin/sh
# Puts Velmora in the desktop's menu: the entry into ~/.local/share/applications, pointing at this folder, and
# the icons into ~/.local/share/icons. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
for size in 256 128 48; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/icons/velmora-$size.png" "$data/icons/hicolor/${size}x${size}/apps/velmora.png"
done
sed -e "s|^Exec=.*|Exec=\"$here/velmora\"|" -e "s|^Icon=.*|Icon=$data/icons/hicolor/256x256/apps/velmora.png|" \
    "$here/velmora.desktop" > "$data/applications/velmora.desktop"
echo "installed $data/applications/velmora.desktop"
