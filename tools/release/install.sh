#!/bin/sh
# Installs Gearwright for this user, without root, from the unpacked archive it sits in:
#   the game's folder   ~/.local/lib/gearwright        (never the save folder)
#   a launcher          ~/.local/bin/gearwright
#   the desktop entry   ~/.local/share/applications/gearwright.desktop
#   the icon            ~/.local/share/icons/hicolor/256x256/apps/gearwright.png
# (the last two under $XDG_DATA_HOME when it is set). Running it again replaces an earlier install.
# Every path is data here: quoted, never part of a sed program, and written to the record of what
# was made (.gearwright-install, one path per line) only if it holds no line end. uninstall.sh
# removes exactly what that record lists, each only while it is still what was made, and never
# the save.
set -eu

fail() { printf 'error: %s\n' "$*" >&2; exit 1; }

nl='
'
here=$(cd -- "$(dirname -- "$0")" && pwd -P)
home=${HOME:-}
[ -n "$home" ] || fail "HOME is not set"
case $home in /*) ;; *) fail "HOME is not an absolute path ($home)" ;; esac
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$home/.local/share ;; esac
game=$home/.local/lib/gearwright
bin=$home/.local/bin
launcher=$bin/gearwright
desktop=$data/applications/gearwright.desktop
icon=$data/icons/hicolor/256x256/apps/gearwright.png
save=$data/gearwright
marker=.gearwright-install

# The record of the install holds one path per line: a path with a line end cannot be in it.
for v in HOME XDG_DATA_HOME; do
  eval "p=\${$v:-}"
  case $p in *"$nl"*) fail "$v holds a line end, which no path of the install may hold; nothing was installed" ;; esac
done
case $here in *"$nl"*) fail "the unpacked game's folder has a line end in its path; unpack it elsewhere" ;; esac

# The real path of $1, every link followed as far as it exists (the rest added as it stands).
real() {
  _p=$1 _rest=
  while [ ! -e "$_p" ] && [ "$_p" != / ]; do
    _rest=/$(basename -- "$_p")$_rest
    _p=$(dirname -- "$_p")
  done
  _p=$(cd -- "$_p" 2>/dev/null && pwd -P) || _p=$1
  printf '%s%s\n' "${_p%/}" "$_rest"
}
# Whether one of two folders is the other or lies inside it.
overlap() {
  case $1/ in "$2"/*) return 0 ;; esac
  case $2/ in "$1"/*) return 0 ;; esac
  return 1
}
# What a file holds, as the record keeps it: its checksum and size.
sum() { cksum < "$1" | { read -r crc size _ && printf '%s-%s\n' "$crc" "$size"; }; }

real_game=$(real "$game")
real_save=$(real "$save")
overlap "$real_game" "$real_save" && fail "the game's folder $game and the save folder $save would be one (XDG_DATA_HOME is $data); set XDG_DATA_HOME elsewhere, or leave it unset"
overlap "$(real "$here")" "$real_save" && fail "this copy lies in the save folder $save; unpack the archive elsewhere"

[ -x "$here/gearwright" ] || fail "gearwright is not beside install.sh; run it from the unpacked game's folder"
[ "$(real "$here")" != "$real_game" ] || fail "this is the installed copy already; run install.sh from a newly unpacked archive"
[ ! -e "$game" ] || [ -f "$game/$marker" ] || fail "$game exists and was not made by this installer; move it away first"

old=
[ -f "$game/$marker" ] && old=$game/$marker
# Whether $1 is what an earlier install made (listed in its record, and unchanged since).
ours() {
  [ -n "$old" ] || return 1
  while IFS= read -r _line; do
    case $_line in
      "file "*)
        _rest=${_line#file } _s=${_rest%% *} _p=${_rest#* }
        [ "$_p" = "$1" ] && [ "$_s" = "$(sum "$1")" ] && return 0 ;;
      /*)  # an earlier build's record: bare paths
        [ "$_line" = "$1" ] && return 0 ;;
    esac
  done < "$old"
  return 1
}
for f in "$launcher" "$desktop" "$icon"; do
  if [ -e "$f" ] || [ -L "$f" ]; then
    ours "$f" || { [ "$f" = "$launcher" ] && grep -q "made by Gearwright's install.sh" "$f" 2>/dev/null; } \
      || fail "$f exists and is not what this installer made; move it away first"
  fi
done

# The folders this install makes (so uninstall.sh can take them away again once empty), with
# those an earlier install made and recorded.
made=
mkfolder() {
  _missing= _d=$1
  while [ ! -e "$_d" ] && [ "$_d" != / ]; do
    _missing="$_d$nl$_missing"
    _d=$(dirname -- "$_d")
  done
  mkdir -p -- "$1"
  made="$made$_missing"
}
kept=
if [ -n "$old" ]; then
  while IFS= read -r _line; do
    case $_line in "dir "*) kept="$kept${_line#dir }$nl" ;; esac
  done < "$old"
fi

# The new copy is made whole beside the old one, then swapped in.
mkfolder "$(dirname -- "$game")"
new=$game.new.$$
rm -rf -- "$new"
cp -R -- "$here/." "$new"
rm -f -- "$new/install.sh" "$new/$marker"
rm -rf -- "$game"
mv -- "$new" "$game"

# The launcher: the game's path in single quotes (each ' written as '\'').
quoted=$(printf '%s\n' "$game/gearwright" | sed "s/'/'\\\\''/g")
mkfolder "$bin"
rm -f -- "$launcher"
cat > "$launcher" <<LAUNCHER
#!/bin/sh
# Starts Gearwright; made by Gearwright's install.sh, removed by its uninstall.sh.
exec '$quoted' "\$@"
LAUNCHER
chmod 755 "$launcher"

# The desktop entry: Exec quotes the path as the entry's rules say (\ " \` \$ escaped, each
# backslash then doubled as a string's, % doubled), Icon is a string (a backslash doubled).
exec_path=$(printf '%s\n' "$game/gearwright" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
icon_value=$(printf '%s\n' "$icon" | sed -e 's/\\/\\\\/g')
mkfolder "$(dirname -- "$icon")"
mkfolder "$(dirname -- "$desktop")"
rm -f -- "$icon" "$desktop"
cp -- "$game/gearwright.png" "$icon"
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    Icon=*) printf 'Icon=%s\n' "$icon_value" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$game/gearwright.desktop" > "$desktop"
chmod 644 "$desktop" "$icon"

# The record: each file with what it holds, each folder made; deepest folders last.
{
  for f in "$launcher" "$desktop" "$icon"; do printf 'file %s %s\n' "$(sum "$f")" "$f"; done
  printf '%s%s' "$kept" "$made" | while IFS= read -r d; do [ -n "$d" ] && printf 'dir %s\n' "$d"; done
} > "$game/$marker"

# Desktops watch the applications folder and the entry names its icon by path: no caches to refresh,
# so nothing is left behind that uninstall.sh would not know of.
echo "Gearwright is installed in $game"
echo "  start it from your desktop's menu, or with: gearwright"
case ":${PATH:-}:" in
  *":$bin:"*) ;;
  *) echo "  ($bin is not on your PATH: add it, or start $launcher)" ;;
esac
echo "  remove it with: $game/uninstall.sh (your save in $save is kept)"
