#!/bin/sh
# Puts Copperhead into the desktop's application menu: the menu entry and the icon go into your own data
# folder (nothing needs root). Run it from the unpacked game's folder; run it again after moving the folder.
# With --remove it takes both out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/copperhead.desktop"
icon="$data/icons/hicolor/256x256/apps/copperhead.png"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "Copperhead is out of the application menu."
    exit 0
fi
case "$here" in
    *"
"*) echo "install-desktop-entry.sh: the game's folder name holds a line break, which a menu entry cannot name" >&2; exit 1 ;;
esac
if [ ! -x "$here/Copperhead" ]; then
    echo "install-desktop-entry.sh: no Copperhead executable beside this script in $here" >&2
    exit 1
fi

# A quoted Exec argument needs \ " ` and $ escaped, and % doubled, as desktop entries read them; sed's own
# replacement text needs \ & and | escaped once more.
for_sed() { printf '%s' "$1" | sed -e 's/[\\&|]/\\&/g'; }
exec_path=$(printf '%s' "$here/Copperhead" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g')
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/copperhead.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$(for_sed "$exec_path")\"|" -e "s|^TryExec=.*|TryExec=$(for_sed "$here/Copperhead")|" \
    "$here/copperhead.desktop" > "$entry.partial"
mv "$entry.partial" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Copperhead is in the application menu ($entry)."
