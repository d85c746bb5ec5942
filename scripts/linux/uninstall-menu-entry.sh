#!/bin/sh
# Takes Trailbreaker out of your applications menu: removes the desktop entry and the icons that
# ./install-menu-entry.sh put under $XDG_DATA_HOME (~/.local/share when that is not set). The game's folder
# and your saved progress stay as they are.
set -eu
data=${XDG_DATA_HOME:-}
case "$data" in
    /*) ;;
    *) data="$HOME/.local/share" ;;
esac
apps="$data/applications"
icons="$data/icons/hicolor"
removed=0
if [ -f "$apps/trailbreaker.desktop" ]; then
    rm -f "$apps/trailbreaker.desktop"
    removed=1
fi
for size in 32 48 64 128 256; do
    if [ -f "$icons/${size}x${size}/apps/trailbreaker.png" ]; then
        rm -f "$icons/${size}x${size}/apps/trailbreaker.png"
        removed=1
    fi
done
[ -d "$icons" ] && touch "$icons"
if [ -d "$apps" ] && command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" || true; fi
if [ $removed = 1 ]; then
    echo "Trailbreaker is out of your applications menu."
else
    echo "Trailbreaker was not in your applications menu."
fi
