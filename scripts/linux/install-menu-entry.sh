#!/bin/sh
# Adds Trailbreaker to your applications menu: a desktop entry that starts the game in this folder, and its
# icon, both under $XDG_DATA_HOME (~/.local/share when that is not set). Run it again after moving the folder;
# ./uninstall-menu-entry.sh takes the entry and the icon out again. Nothing outside your own data folder is
# touched, and no administrator rights are needed.
set -eu
here=$(cd "$(dirname "$(readlink -f "$0")")" && pwd -P)
data=${XDG_DATA_HOME:-}
case "$data" in
    /*) ;;
    *) data="$HOME/.local/share" ;;   # unset, empty or relative: the freedesktop default
esac
apps="$data/applications"
icons="$data/icons/hicolor"
game="$here/AppRun"
[ -x "$game" ] || { echo "install-menu-entry: no game found next to this script ($game)" >&2; exit 1; }
case "$game" in
    *'
'*) echo "install-menu-entry: the folder's path holds a line break, which a menu entry cannot name; move the folder" >&2; exit 1 ;;
esac

for size in 32 48 64 128 256; do
    mkdir -p "$icons/${size}x${size}/apps"
    cp "$here/usr/share/icons/hicolor/${size}x${size}/apps/trailbreaker.png" "$icons/${size}x${size}/apps/trailbreaker.png"
done

# Exec takes the path in double quotes, where ", `, $ and \ get a backslash; as the file's own escapes are read
# first, every backslash is then written twice. A % is doubled. TryExec is a plain value: only \ is doubled.
exec_arg=$(printf '%s' "$game" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
try_exec=$(printf '%s' "$game" | sed -e 's/\\/\\\\/g')
mkdir -p "$apps"
entry="$apps/trailbreaker.desktop"
# The folder's own entry, with this folder's game in Exec and TryExec (a moved or deleted folder then leaves no
# dead entry in the menu).
EXEC_ARG=$exec_arg TRY_EXEC=$try_exec awk '
    /^Exec=/ { print "Exec=\"" ENVIRON["EXEC_ARG"] "\""; print "TryExec=" ENVIRON["TRY_EXEC"]; next }
    /^TryExec=/ { next }
    { print }' "$here/trailbreaker.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"

# Menus notice a new entry by the folder changing; the icon theme's caches likewise.
touch "$icons"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" || true; fi
echo "Trailbreaker is in your applications menu ($entry)."
