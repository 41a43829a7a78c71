#!/usr/bin/env bash
# Pictures of play at several window shapes, in docs/window/<moment>-<W>x<H>.png: the start screen,
# a board with a pick, the Fail panel, the Win panel and the battle (a level-2 run), each taken in
# the window under a virtual display on fixed 1/60 s frames, so a run gives the same pictures.
#
#   bash tools/window-pictures.sh                        # 450x800 1280x720 2560x1080 800x1280
#   bash tools/window-pictures.sh 1920x1080              # other window sizes
#
# A size given as WxH:full is a monitor of that size: the bot's runs fill it (a borderless full
# screen gives the very same frame), and a player's run goes full screen with F11 from a 450x800
# window and is pictured at a board (full-<W>x<H>-board.png).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/window"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-window.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
mkdir -p "$out"

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
game=(dotnet run --project src/App -c Release --no-build --)

# A save that starts at level 2: the bot wins level 1 headless and stores 2.
"${game[@]}" --headless --autoplay --levels 1 --data-dir "$work/level2" >/dev/null 2>&1

sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(450x800 1280x720 2560x1080 800x1280)
for s in "${sizes[@]}"; do
  [[ $s =~ ^[0-9]+x[0-9]+(:full)?$ ]] || { echo "error: a window size is WxH or WxH:full (got $s)" >&2; exit 2; }
done

# play NAME SIZE SCREEN LEVEL OUTCOMES SHOT...   (SHOT is EVENT[#N]:SECONDS:PICTURE)
play() {
  local name=$1 size=$2 screen=$3 level=$4 outcomes=$5; shift 5
  local data="$work/data-$name-$size" args=()
  for s in "$@"; do args+=(--shot "${s%:*}:$out/${s##*:}.png"); done
  for attempt in 1 2; do
    rm -rf "$data"
    if [ "$level" = 2 ]; then cp -r "$work/level2" "$data"; else mkdir -p "$data"; fi
    if xvfb-run -a -s "-screen 0 ${screen}x24" "${game[@]}" --autoplay --fixed-step --levels 1 --size "$size" \
         --data-dir "$data" --outcomes "$outcomes" "${args[@]}" >"$work/$name-$size.txt" 2>&1; then return 0; fi
    echo "run $name at $size failed (attempt $attempt); its output: $work/$name-$size.txt" >&2
  done
  return 1
}

for s in "${sizes[@]}"; do
  size=${s%:full}
  tag=$size
  screen=2600x1400
  # Full screen on a monitor of the window's size: the window opens at that size with no frame.
  if [ "$s" != "$size" ]; then tag="$size-full"; screen=$size; fi
  echo "pictures at $s" >&2
  # Level 1: a wrong first board (the Fail panel), then the right answers (a board with its pick, the Win panel).
  play level1 "$size" "$screen" 1 1 \
    "start:0.4:start-$tag" "board:1.2:board-$tag" "submit:0:board-picked-$tag" "fail:0:panel-fail-$tag" "win:0:panel-win-$tag"
  # Level 2: the battle with a bear knife and fire.
  play level2 "$size" "$screen" 2 18,21,29,33 "act#4:0.7:battle-$tag"
  if [ "$s" != "$size" ]; then
    mkdir -p "$work/data-full-$size"
    xvfb-run -a -s "-screen 0 ${screen}x24" "${game[@]}" --frames 420 --size 450x800 --press 30:F11,90:Space \
      --screenshot "$out/full-$size-board.png" --data-dir "$work/data-full-$size" >"$work/full-$size.txt" 2>&1 \
      || { echo "the full-screen run at $size failed; its output: $work/full-$size.txt" >&2; exit 1; }
  fi
done
echo "pictures in $out; the runs' output in $work" >&2
