#!/usr/bin/env bash
# Pictures of the accessibility options in docs/access/:
#  - board-<W>x<H>.png: the first board with a pick (gloves) and the keys' highlight on a greyed
#    cell beneath it, and board-<W>x<H>-<vision>.png: the same as each dichromacy sees it
#    (protanopia, deuteranopia, tritanopia; tools/ColourVision, the standard matrices);
#  - board-<W>x<H>-<size>.png and settings-<W>x<H>-<size>.png: the board and the Settings page at
#    each text size (100, 125, 150 %), where the page says what the window takes;
#  - cells.png: the cells sheet the colour test measures (--art-sheet cells);
#  - reduced-motion-levels-1-2.txt: the bot's run of levels 1 and 2 (a fall and a retry) with
#    reduced motion off and on, event line beside event line.
#
#   bash tools/access-pictures.sh                       # 450x800 and 1280x720; needs xvfb-run and the .NET SDK
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/access"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-access.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
mkdir -p "$out"

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
dotnet build tools/ColourVision -c Release -v q -nologo >/dev/null
game=(dotnet src/App/bin/Release/net10.0/gearwright.dll)
vision=(dotnet tools/ColourVision/bin/Release/net10.0/ColourVision.dll)

# A fresh save folder whose settings hold these members (JSON), e.g. '"access.text_size": 150'.
folder() {
  local d
  d=$(mktemp -d "$work/data.XXXXXX")
  printf '{"format": 1%s}\n' "${1:+, $1}" >"$d/settings.json"
  echo "$d"
}

# shot FILE SIZE FRAMES KEYS SETTINGS
shot() {
  local file=$1 size=$2 frames=$3 keys=$4 members=$5
  for attempt in 1 2; do
    if xvfb-run -a -s "-screen 0 2600x1400x24" "${game[@]}" --frames "$frames" --fixed-step --size "$size" --press "$keys" \
         --screenshot "$file" --data-dir "$(folder "$members")" >"$work/shot.out" 2>&1; then return 0; fi
    echo "picture $file failed (attempt $attempt): $(tail -1 "$work/shot.out")" >&2
  done
  return 1
}

# The first board: Space starts, the board is up by frame 400; Space picks the highlighted cell
# (the gloves), Down moves the highlight onto the greyed cell under it.
board=30:Space,400:Space,420:Down
settings=30:Escape,36:Down,40:Enter
for size in 450x800 1280x720; do
  shot "$out/board-$size.png" "$size" 460 "$board" ""
  "${vision[@]}" "$out/board-$size.png" "$out/board-$size" >/dev/null
  for t in 100 125 150; do
    shot "$out/board-$size-$t.png" "$size" 460 "$board" "\"access.text_size\": $t"
    shot "$out/settings-$size-$t.png" "$size" 60 "$settings" "\"access.text_size\": $t"
  done
done
xvfb-run -a -s "-screen 0 2600x1400x24" "${game[@]}" --art-sheet "cells:$out/cells.png" >/dev/null

run=(--autoplay --headless --levels 2 --outcomes 0,5)
"${game[@]}" "${run[@]}" --data-dir "$(folder "")" --record "$work/normal.replay" >"$work/normal.log" 2>/dev/null
"${game[@]}" "${run[@]}" --data-dir "$(folder '"access.reduced_motion": true')" --record "$work/reduced.replay" >"$work/reduced.log" 2>/dev/null
{
  echo "The bot's run of levels 1 and 2 (outcomes 0,5: a fall at the knives and a retry), reduced motion off | on."
  echo "Every event line is the same at the same game and host times; only the final state's hash differs."
  echo
  paste -d '|' "$work/normal.log" "$work/reduced.log" | awk -F'|' '{ printf "%-58s | %s%s\n", $1, $2, ($1 == $2 ? "" : "   <- differs") }'
} >"$out/reduced-motion-levels-1-2.txt"
rm -rf "$work"
echo "pictures in $out"
