#!/bin/sh
# Removes what Gearwright's install.sh installed for this user: the game's folder
# (~/.local/lib/gearwright), the launcher, the desktop entry and the icon, exactly those listed at
# install time. Never the save: it stays where it is (see README.txt).
set -eu

home=${HOME:?HOME is not set}
game=$home/.local/lib/gearwright
marker=$game/.gearwright-install

if [ ! -f "$marker" ]; then
  echo "Gearwright is not installed in $game; nothing to remove"
  exit 0
fi
while IFS= read -r path; do
  case $path in
    "") ;;
    */gearwright|*/gearwright.desktop|*/gearwright.png) [ ! -e "$path" ] || rm -f "$path" ;;
    *) echo "warning: skipping unexpected entry $path" >&2 ;;
  esac
done < "$marker"
# The shell running this file may be reading it from the folder: it is removed last, whole.
rm -rf "$game"
echo "Gearwright is removed; your save is kept"
