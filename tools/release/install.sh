#!/bin/sh
# Installs Gearwright for this user, without root, from the unpacked archive it sits in:
#   the game's folder   ~/.local/lib/gearwright        (never the save folder)
#   a launcher          ~/.local/bin/gearwright
#   the desktop entry   ~/.local/share/applications/gearwright.desktop
#   the icon            ~/.local/share/icons/hicolor/256x256/apps/gearwright.png
# (the last two under $XDG_DATA_HOME when it is set). Running it again replaces an earlier install.
# uninstall.sh removes exactly these, and never the save.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
home=${HOME:?HOME is not set}
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$home/.local/share ;; esac
game=$home/.local/lib/gearwright
bin=$home/.local/bin
launcher=$bin/gearwright
desktop=$data/applications/gearwright.desktop
icon=$data/icons/hicolor/256x256/apps/gearwright.png
marker=.gearwright-install

fail() { echo "error: $*" >&2; exit 1; }

[ -x "$here/gearwright" ] || fail "gearwright is not beside install.sh; run it from the unpacked game's folder"
[ "$here" != "$game" ] || fail "this is the installed copy already; run install.sh from a newly unpacked archive"
[ ! -e "$game" ] || [ -f "$game/$marker" ] || fail "$game exists and was not made by this installer; move it away first"
[ ! -e "$launcher" ] || grep -q "made by Gearwright's install.sh" "$launcher" 2>/dev/null \
  || fail "$launcher exists and is not this game's launcher; move it away first"

# The new copy is made whole beside the old one, then swapped in.
mkdir -p "$(dirname "$game")"
new="$game.new.$$"
rm -rf "$new"
cp -R "$here/." "$new"
rm -f "$new/install.sh"
printf '%s\n' "$launcher" "$desktop" "$icon" > "$new/$marker"
rm -rf "$game"
mv "$new" "$game"

# Shell and desktop quoting of the game's path.
quoted=$(printf '%s' "$game/gearwright" | sed "s/'/'\\\\''/g")
exec_path=$(printf '%s' "$game/gearwright" | sed 's/[\\"`$]/\\\\&/g')

mkdir -p "$bin"
cat > "$launcher" <<LAUNCHER
#!/bin/sh
# Starts Gearwright; made by Gearwright's install.sh, removed by its uninstall.sh.
exec '$quoted' "\$@"
LAUNCHER
chmod 755 "$launcher"

mkdir -p "$(dirname "$icon")" "$(dirname "$desktop")"
cp "$game/gearwright.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^Icon=.*|Icon=$icon|" "$game/gearwright.desktop" > "$desktop"
chmod 644 "$desktop" "$icon"

# Desktops watch the applications folder and the entry names its icon by path: no caches to refresh,
# so nothing is left behind that uninstall.sh would not know of.
echo "Gearwright is installed in $game"
echo "  start it from your desktop's menu, or with: gearwright"
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "  ($bin is not on your PATH: add it, or start $launcher)" ;;
esac
echo "  remove it with: $game/uninstall.sh (your save is kept)"
