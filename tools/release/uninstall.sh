#!/bin/sh
# Removes what install.sh put under ~/.local. The saves (~/.local/share/Tiltini) are kept: delete that
# folder by hand to start afresh.
set -eu
prefix="${HOME}/.local"
data="${XDG_DATA_HOME:-$prefix/share}"
lib="$prefix/lib/tiltini"

link="$prefix/bin/tiltini"
if [ -L "$link" ] && [ "$(readlink "$link")" = "$lib/Tiltini" ]; then rm -f "$link"; fi
rm -f "$data/applications/com.tiltini.game.desktop" "$data/metainfo/com.tiltini.game.metainfo.xml"
for f in "$data"/icons/hicolor/*/apps/com.tiltini.game.png; do [ -e "$f" ] && rm -f "$f"; done
rm -rf "$lib"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Tiltini is removed. Your saves are kept in ${XDG_DATA_HOME:-$HOME/.local/share}/Tiltini"
