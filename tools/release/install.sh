#!/bin/sh
# Installs Gearfall from this folder for the current user only (no root needed):
#   the game        ~/.local/lib/gearfall/
#   a command       ~/.local/bin/gearfall
#   menu entry      ~/.local/share/applications/gearfall.desktop
#   icon            ~/.local/share/icons/hicolor/256x256/apps/gearfall.png
# (XDG_DATA_HOME in place of ~/.local/share when it is set). `sh install.sh --uninstall` removes them again; the
# player's progress, in ~/.local/share/Gearfall, stays either way.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
game=$HOME/.local/lib/gearfall
command=$HOME/.local/bin/gearfall
entry=$share/applications/gearfall.desktop
icon=$share/icons/hicolor/256x256/apps/gearfall.png

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "${game:?}"
  rm -f "$command" "$entry" "$icon"
  echo "Gearfall is uninstalled (your progress in $share/Gearfall is kept)."
  exit 0
fi
if [ ! -x "$here/Gearfall" ]; then
  echo "install.sh: run it from the unpacked gearfall folder (no Gearfall beside it in $here)" >&2
  exit 1
fi

# A fresh copy: nothing of an older version stays behind.
rm -rf "${game:?}"
mkdir -p "$game" "$(dirname "$command")" "$(dirname "$entry")" "$(dirname "$icon")"
cp -R "$here/." "$game/"
ln -sf "$game/Gearfall" "$command"
cp "$here/gearfall.png" "$icon"
# Desktops watch these folders: the menu shows the entry without a cache to update.
sed "s|^Exec=.*|Exec=\"$game/Gearfall\"|" "$here/gearfall.desktop" >"$entry"
chmod 644 "$entry" "$icon"
echo "Gearfall $("$game/Gearfall" --version | sed 's/^Gearfall //') is installed: start it from your desktop's menu or with $command"
