#!/usr/bin/env bash
# Pictures of the album at a portrait and a landscape size, in docs/album/<name>-<W>x<H>.png: the
# album of a fresh save, of a save with some outcomes found, of one with all 60 found (its first
# sheet, its falls at the ledge and a sheet of the battle), an outcome watched again, the pause
# page's entry, the book on the Fail panel, the toast of a new outcome and the reset's second question.
#
#   bash tools/album-pictures.sh            # needs xvfb-run (apt-get install xvfb) and the .NET SDK
#
# The saves are filled by the bot (--autoplay --outcomes), headless; each picture is the window's
# frame after the keys that open its page, long enough after them for the album's pictures of
# moments to be drawn.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/album"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-album.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
mkdir -p "$out"

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
game=(dotnet run --project src/App -c Release --no-build --)

# fill NAME OUTCOMES LEVELS: a save the bot played, in $work/NAME
fill() {
  mkdir -p "$work/$1"
  "${game[@]}" --headless --autoplay --outcomes "$2" --levels "$3" --data-dir "$work/$1" >"$work/$1.fill.out" 2>&1
}

# shot NAME SIZE FRAMES KEYS SAVE: the picture, on a copy of the save (a run changes its save)
shot() {
  local name=$1 size=$2 frames=$3 keys=$4 save=$5 args=() data
  [ -n "$keys" ] && args=(--press "$keys")
  data=$(mktemp -d -p "$work")
  [ -d "$work/$save" ] && cp "$work/$save/save.txt" "$data/"
  for attempt in 1 2; do
    # Fixed 1/60 s frames: an outcome watched again runs at the frames' pace, whatever the machine draws.
    if xvfb-run -a -s "-screen 0 1400x1000x24" "${game[@]}" --frames "$frames" --size "$size" --fixed-step "${args[@]}" \
         --screenshot "$out/$name-$size.png" --data-dir "$data" >"$work/$name-$size.out" 2>&1; then return 0; fi
    echo "picture $name $size failed (attempt $attempt); its output: $work/$name-$size.out" >&2
  done
  return 1
}

# botshot NAME SIZE OUTCOMES EVENT SECONDS: a moment of the bot's play (--shot), on a fresh save
botshot() {
  local data
  data=$(mktemp -d -p "$work")
  xvfb-run -a -s "-screen 0 1400x1000x24" "${game[@]}" --autoplay --outcomes "$3" --levels 1 --fixed-step --size "$2" \
    --shot "$4:$5:$out/$1-$2.png" --data-dir "$data" >"$work/$1-$2.out" 2>&1
}

# Some found: level 1 with falls and the knives sticking, level 2 with a fall at the forest, the
# knock-back and one fight of the battle.
fill part "1,0,5,0,4,8,19,17,25,17,21,30,17,21,29,40" 2
# All 60: every wrong pick of both levels with its retry, then each of the battle's 27 fights.
all="1,2,3,0,5,0,6,0,7,0,4,9,0,4,10,0,4,11,0,4,12,0,4,13,0,4,14,0,4,15,0,4,16,0,4,8"
all="$all,19,20,18,25,17,26,17,27,17,28,17,22,30,17,23,31,17,24,32,17,21,29,33"
for n in $(seq 34 59); do all="$all,0,4,8,17,21,29,$n"; done
fill all "$all" 54

album=30:Escape,36:Up,40:Enter
for size in 450x800 1280x720; do
  shot empty "$size" 80 "$album" none
  shot part "$size" 400 "$album" part
  shot all "$size" 400 "$album" all
  shot all-ledge "$size" 700 "$album,46:E,52:E" all
  shot all-battle "$size" 700 "$album,46:Q,52:Q" all
  # The push watched again: the picks made, then the gloves at the stone.
  shot watching "$size" 500 "$album,300:Enter" part
  shot pause-entry "$size" 60 30:Escape,36:Up none
  shot clear-question "$size" 90 "30:Escape,36:Down,40:Enter,44:Down,48:Down,52:Down,56:Down,60:Down,64:Enter,68:Left,72:Enter" part
  botshot toast "$size" 0 outcome 1.5
  # The Fail panel shows 2 s after a fall begins; the bot taps RETRY a frame later.
  botshot fail-book "$size" 1 act 2.02
done
echo "pictures in $out; the runs' output in $work" >&2
