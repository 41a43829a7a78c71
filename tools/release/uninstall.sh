#!/bin/sh
# Removes what Gearwright's install.sh installed for this user: the game's folder
# (~/.local/lib/gearwright), the launcher, the desktop entry and the icon, exactly those listed in
# the record the install made, each only while it still holds what the install put there (one the
# player changed or replaced is kept and named), then the folders the install made, if they are
# empty. Never the save: it stays where it is (see README.txt).
set -eu

fail() { printf 'error: %s\n' "$*" >&2; exit 1; }

home=${HOME:-}
[ -n "$home" ] || fail "HOME is not set"
case $home in /*) ;; *) fail "HOME is not an absolute path ($home)" ;; esac
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$home/.local/share ;; esac
game=$home/.local/lib/gearwright
save=$data/gearwright
marker=$game/.gearwright-install

if [ ! -f "$marker" ]; then
  echo "Gearwright is not installed in $game; nothing to remove"
  exit 0
fi

sum() { cksum < "$1" | { read -r crc size _ && printf '%s-%s\n' "$crc" "$size"; }; }

# The game's folder goes whole, so it must hold nothing of the save (a save folder set inside it).
for name in save.txt settings.json; do
  if [ -n "$(find "$game" -name "$name" -print 2>/dev/null | head -n 1)" ]; then
    fail "$game holds a save ($name); move it out first, nothing was removed"
  fi
done
case $save/ in "$game"/*) fail "the save folder $save lies in $game; move it out first, nothing was removed" ;; esac

folders=
while IFS= read -r line; do
  case $line in
    "file "*)
      rest=${line#file } want=${rest%% *} path=${rest#* }
      if [ -L "$path" ] || [ ! -f "$path" ]; then
        [ -e "$path" ] || [ -L "$path" ] || continue
        echo "warning: kept $path: it is no longer the file the install made" >&2
      elif [ "$(sum "$path")" = "$want" ]; then
        rm -f -- "$path"
      else
        echo "warning: kept $path: it was changed since the install" >&2
      fi ;;
    "dir "*) folders="${line#dir }
$folders" ;;
    "") ;;
    *) echo "warning: skipping an entry the install does not write: $line" >&2 ;;
  esac
done < "$marker"

# The shell running this file may be reading it from the folder: it is removed whole, before the
# folders around it (deepest first, and only those left empty).
rm -rf -- "$game"
printf '%s' "$folders" | while IFS= read -r d; do
  [ -n "$d" ] && [ -d "$d" ] && [ ! -L "$d" ] && rmdir -- "$d" 2>/dev/null || true
done
if [ -e "$save" ]; then echo "Gearwright is removed; your save in $save is kept"
else echo "Gearwright is removed"; fi
