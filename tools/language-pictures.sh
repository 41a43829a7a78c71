#!/usr/bin/env bash
# Pictures of the game in each of its languages at 450x800, in docs/languages/<code>-<what>.png:
# the start screen, the first board (with its tutorial hint), the Win panel, the Fail panel, the
# Settings page and the Controls page (a row waiting for its key, a key refused).
#
#   bash tools/language-pictures.sh              # every language; needs xvfb-run and the .NET SDK
#   bash tools/language-pictures.sh de ru        # only these
#
# The start screen and the Settings page are the window's frame after the keys that open them; the
# board (as the picks are submitted) and the panels (the frame the bot taps their button) are moments of the bot's play (--shot), with a wrong pick
# first so the Fail panel shows, then the right ones.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/languages"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-languages.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
mkdir -p "$out"

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
game=(dotnet run --project src/App -c Release --no-build --)
size=450x800

codes=("$@")
[ ${#codes[@]} -gt 0 ] || codes=(en de fr es pt-BR ru)

# run NAME ARGS...: one window run on a fresh save, tried twice (a virtual display can lose a start-up race)
run() {
  local name=$1; shift
  for attempt in 1 2; do
    if xvfb-run -a -s "-screen 0 1400x1000x24" "${game[@]}" "$@" >"$work/$name.out" 2>&1; then return 0; fi
    echo "pictures $name failed (attempt $attempt); its output: $work/$name.out" >&2
  done
  return 1
}

for code in "${codes[@]}"; do
  run "$code-start" --language "$code" --frames 60 --size $size --screenshot "$out/$code-start.png"
  run "$code-settings" --language "$code" --frames 60 --size $size --press 30:Escape,36:Down,40:Enter \
    --screenshot "$out/$code-settings.png"
  # The Controls page: down ten rows to it, then the Pick row waiting for its key, and S refused (Down has it).
  run "$code-controls" --language "$code" --frames 140 --size $size \
    --press 30:Escape,36:Down,40:Enter,46:Down,50:Down,54:Down,58:Down,62:Down,66:Down,70:Down,74:Down,78:Down,82:Down,88:Enter,94:Down,98:Down,102:Down,106:Down,110:Enter,116:S \
    --screenshot "$out/$code-controls.png"
  run "$code-play" --language "$code" --autoplay --outcomes 1 --levels 1 --fixed-step --size $size \
    --shot "submit:0:$out/$code-board.png" --shot "fail:0:$out/$code-fail.png" --shot "win:0:$out/$code-win.png"
  echo "$code: start, settings, controls, board, fail, win"
done
rm -rf "$work"
