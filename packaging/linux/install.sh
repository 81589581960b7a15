#!/bin/sh
# Puts Pinfall in this user's application menu, playing from the folder this script is in; with
# --uninstall, takes it out again. Only the menu entry and the icons are written (under
# ${XDG_DATA_HOME:-~/.local/share}); the game stays in this folder, and the save in
# ${XDG_DATA_HOME:-~/.local/share}/pinfall is left alone either way.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/pinfall.desktop"
icons="$data/icons/hicolor"
sizes="16 32 48 64 128 256 512"

refresh() {
  # Menus pick new entries up by themselves; these only make it quicker where they exist.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

case "${1:-}" in
  "") ;;
  --uninstall)
    rm -f "$entry"
    for size in $sizes; do rm -f "$icons/${size}x${size}/apps/pinfall.png"; done
    refresh
    echo "Pinfall is out of the menu. Delete $here to remove the game, and $data/pinfall to forget its progress."
    exit 0
    ;;
  *)
    echo "usage: $0 [--uninstall]" >&2
    exit 2
    ;;
esac

case "$here" in
  *[\"\`\$\\%]*)
    echo "install.sh: the menu entry cannot name a folder with \" \` \$ \\ or % in its path; move $here elsewhere first" >&2
    exit 1
    ;;
esac

mkdir -p "$data/applications"
for size in $sizes; do
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$here/share/icons/hicolor/${size}x${size}/apps/pinfall.png" "$icons/${size}x${size}/apps/pinfall.png"
done
# The packaged entry runs "pinfall" from the PATH; this one runs the game in this folder.
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s/pinfall"\n' "$here" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/share/applications/pinfall.desktop" >"$entry"
refresh
echo "Pinfall is in the menu (Games). ./install.sh --uninstall takes it out."
