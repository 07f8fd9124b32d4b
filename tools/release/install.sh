#!/bin/sh
# Installs Tiltini for this user under ~/.local: the game in ~/.local/lib/tiltini, the command
# ~/.local/bin/tiltini, the desktop entry, the icons and the metainfo. Run it from the unpacked archive;
# running it again replaces the installed game (the saves, in ~/.local/share/Tiltini, are kept).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix="${HOME}/.local"
data="${XDG_DATA_HOME:-$prefix/share}"
lib="$prefix/lib/tiltini"

if [ ! -x "$here/Tiltini" ]; then echo "install.sh: run it from the unpacked archive (no Tiltini beside it)" >&2; exit 1; fi
case "$here" in "$lib"|"$lib"/*) echo "install.sh: run it from the unpacked archive, not from the installed game" >&2; exit 1 ;; esac

rm -rf "$lib.new"
mkdir -p "$lib.new"
cp -R "$here/." "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"

mkdir -p "$prefix/bin" "$data/applications" "$data/metainfo"
ln -sf "$lib/Tiltini" "$prefix/bin/tiltini"

# The desktop entry starts the installed program by its full path (~/.local/bin is not always on the
# desktop's search path); the path is quoted as desktop entries want, with ", `, $ and \ escaped.
exec_path=$(printf '%s' "$lib/Tiltini" | sed -e 's/[\\"`$]/\\\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/com.tiltini.game.desktop" >"$data/applications/com.tiltini.game.desktop"
cp "$here/com.tiltini.game.metainfo.xml" "$data/metainfo/"
for d in "$here"/icons/*/apps; do
  size=$(basename "$(dirname "$d")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$d/com.tiltini.game.png" "$data/icons/hicolor/$size/apps/"
done

# Desktops that cache their menus and icons learn of the new entry now rather than at the next login.
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Tiltini is installed: start it from the applications menu, or run $prefix/bin/tiltini"
echo "To remove it: $lib/uninstall.sh"
