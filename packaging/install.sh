#!/bin/sh
# Installs this unpacked release for the current user: the game under ~/.local/opt/quorvel,
# a `quorvel` command in ~/.local/bin, the menu entry and the icon. Needs no root.
# Run it again after unpacking a newer release; ./install.sh --uninstall takes it all away
# (the saves in ~/.local/share/quorvel stay).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
opt=$HOME/.local/opt/quorvel
bin=$HOME/.local/bin
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$opt"
  rm -f "$bin/quorvel" "$apps/quorvel.desktop" "$icons/quorvel.png"
  echo "Quorvel removed (saves kept in $data/quorvel)"
  exit 0
fi

mkdir -p "$opt" "$bin" "$apps"
# Replace the game's own files only: the data folder lives elsewhere and is never touched.
rm -rf "$opt/assets"
cp -R "$here/Quorvel.Desktop" "$here/libraylib.so" "$here/assets" "$opt/"
ln -sf "$opt/Quorvel.Desktop" "$bin/quorvel"
# The menu starts the game by its full path: ~/.local/bin is not on every desktop's PATH.
sed "s|^Exec=.*|Exec=$opt/Quorvel.Desktop|" "$here/quorvel.desktop" > "$apps/quorvel.desktop"
if [ -f "$here/assets/images/app/icon-256.png" ]; then
  mkdir -p "$icons"
  cp "$here/assets/images/app/icon-256.png" "$icons/quorvel.png"
else
  echo "note: this build carries no icon; the menu entry shows the desktop's default one"
fi
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" 2>/dev/null || true
echo "Quorvel installed: run 'quorvel' or pick it from the Games menu"
