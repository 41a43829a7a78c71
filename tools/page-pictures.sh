#!/usr/bin/env bash
# Pictures of the host's pages at a portrait and a landscape size, in docs/pages/<page>-<W>x<H>.png:
# the pause page, the Settings page, the reset question, the quit question (asked in the middle of
# a level), the credits page, the key list, a save notice and the blocking notice (another copy of
# the game holds the save).
#
#   bash tools/page-pictures.sh                       # 450x800 and 1280x720; needs xvfb-run and the .NET SDK
#   bash tools/page-pictures.sh 2560x1080 800x1280    # other window sizes
#
# Each picture is the window's frame after the keys that open its page, on a fresh save folder.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/pages"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-pages.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
mkdir -p "$out"

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
game=(dotnet run --project src/App -c Release --no-build --)

# shot NAME SIZE FRAMES KEYS DATA   (KEYS may be empty)
shot() {
  local name=$1 size=$2 frames=$3 keys=$4 data=$5 args=()
  [ -n "$keys" ] && args=(--press "$keys")
  # A virtual display that loses a start-up race with another one on the machine: try once more.
  for attempt in 1 2; do
    if xvfb-run -a -s "-screen 0 2600x1400x24" "${game[@]}" --frames "$frames" --size "$size" "${args[@]}" \
         --screenshot "$out/$name-$size.png" --data-dir "$data" >"$work/$name-$size.out" 2>&1; then return 0; fi
    # A refused save ends with exit 2 after its picture: that run is done too.
    [ "$name" = blocking-notice ] && [ -f "$out/$name-$size.png" ] && return 0
    echo "picture $name $size failed (attempt $attempt); its output: $work/$name-$size.out" >&2
  done
  return 1
}

sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(450x800 1280x720)
settings=30:Escape,36:Down,40:Enter
for size in "${sizes[@]}"; do
  shot pause "$size" 60 30:Escape "$(mktemp -d -p "$work")"
  shot settings "$size" 60 "$settings" "$(mktemp -d -p "$work")"
  shot reset-question "$size" 100 "$settings,44:Down,48:Down,52:Down,56:Down,60:Down,64:Down,68:Down,72:Down,76:Down,80:Down,84:Down,88:Enter" "$(mktemp -d -p "$work")"
  # The quit question needs a level under way: Space sets the hero off first.
  shot quit-question "$size" 90 "20:Space,50:Escape,54:Down,58:Down,62:Enter" "$(mktemp -d -p "$work")"
  shot credits "$size" 70 "30:Escape,34:Down,38:Down,42:Down,46:Enter" "$(mktemp -d -p "$work")"
  shot key-list "$size" 60 30:H "$(mktemp -d -p "$work")"
  data=$(mktemp -d -p "$work")
  echo "not a save" >"$data/save.txt"
  shot notice "$size" 60 "" "$data"
  # Another copy on the save, started first: this one is refused it and says why before it closes.
  data=$(mktemp -d -p "$work")
  "${game[@]}" --headless --frames 100000000 --data-dir "$data" >"$work/holder.out" 2>&1 &
  holder=$!
  for _ in $(seq 100); do grep -q "analytics initialised" "$work/holder.out" && break; sleep 0.1; done
  rm -f "$out/blocking-notice-$size.png"
  shot blocking-notice "$size" 30 "" "$data" || { kill "$holder"; exit 1; }
  kill "$holder"
  wait "$holder" 2>/dev/null || true
done
echo "pictures in $out; the runs' output in $work" >&2
