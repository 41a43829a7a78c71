#!/usr/bin/env bash
# Contact strips of play: four moments of every kind of outcome, one strip per kind, in docs/strips/,
# and the README's pictures of the first tap, a board, the gear pop, the two panels and the keyboard, in docs/.
#
#   bash tools/contact-strips.sh                     # 450x800, 1280x720 and 2560x1080
#   bash tools/contact-strips.sh 450x800 1280x720    # only these window sizes
#
# Needs xvfb-run (apt-get install xvfb) and the .NET SDK. The autoplay bot plays a few runs in the
# window (under a virtual display) on fixed 1/60 s frames, so every run gives the same pictures;
# --shot saves each moment, counted from the outcome's own time 0 (the payload reaching the level
# script). ContactStrip then checks every picture (below the horizon the app reported for it there
# is ground or fog, never sky) and puts each kind's four pictures side by side. The portrait
# window's strips and pictures go to docs/; the landscape windows' (the world fills any window, so
# the same moments are checked at those shapes too) stay in the work folder, strips-WxH/. The
# runs' own output lands in the work folder it names.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/strips"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-strips.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }

sizes=("$@")
[ ${#sizes[@]} -gt 0 ] || sizes=(450x800 1280x720 2560x1080)
for size in "${sizes[@]}"; do
  [[ $size =~ ^[0-9]+x[0-9]+$ ]] || { echo "error: a window size is WxH, e.g. 1280x720 (got $size)" >&2; exit 2; }
done

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
dotnet build tools/ContactStrip -c Release -v q -nologo >/dev/null
game=(dotnet run --project src/App -c Release --no-build --)

# A save that starts at level 2: the bot wins level 1 headless (a few seconds) and stores 2.
"${game[@]}" --headless --autoplay --levels 1 --data-dir "$work/level2" >/dev/null

# The virtual display holds the widest window.
screen="-screen 0 2600x1400x24"

# run NAME LEVEL OUTCOMES SHOT...   (SHOT is act#N:SECONDS:PICTURE, the picture's name without folder)
run() {
  local name=$1 level=$2 outcomes=$3; shift 3
  local data="$work/data-$name" args=()
  rm -rf "$data"
  if [ "$level" = 2 ]; then cp -r "$work/level2" "$data"; else mkdir -p "$data"; fi
  for s in "$@"; do args+=(--shot "${s%:*}:$shots/${s##*:}.png"); done
  echo "run $name at $size: outcomes $outcomes" >&2
  # A virtual display that loses a start-up race with another one on the machine: try once more.
  for attempt in 1 2; do
    if xvfb-run -a -s "$screen" "${game[@]}" --autoplay --fixed-step --levels 1 --size "$size" \
         --data-dir "$data" --outcomes "$outcomes" "${args[@]}" >"$shots/$name.txt" 2>&1; then return 0; fi
    echo "run $name failed (attempt $attempt); its output: $shots/$name.txt" >&2
  done
  return 1
}

# moments N KIND T1 T2 T3 T4: the four shots of act number N, named KIND-1 .. KIND-4
moments() { local n=$1 kind=$2; shift 2; local i=1; for t in "$@"; do echo "act#$n:$t:$kind-$i"; i=$((i + 1)); done; }

# The keyboard's pictures: the highlight on a board, the key list, the pause overlay and its Settings page.
still() {
  local name=$1 frames=$2 keys=$3
  mkdir -p "$work/data-$name"
  for attempt in 1 2; do
    if xvfb-run -a -s "$screen" "${game[@]}" --frames "$frames" --size "$size" --press "$keys" \
         --screenshot "$shots/$name.png" --data-dir "$work/data-$name" >"$shots/still-$name.out" 2>&1; then return 0; fi
    echo "picture $name failed (attempt $attempt); its output: $shots/still-$name.out" >&2
  done
  return 1
}

kinds=(push knife-break knives-stick jump fall-stone fall-ledge float spring-jump strike-iron-gloves strike-iron-rod
       strike-power-gloves strike-power-stick stone-break knock-back fall-river fall-forest
       battle-knife-fire battle-gloves-lightning battle-axe-frost)
pictures=(screenshot board-picked gear-pop panel-fail panel-win)

for size in "${sizes[@]}"; do
shots="$work/$size"
mkdir -p "$shots"
out="$root/docs/strips"
[ "$size" = 450x800 ] || out="$work/strips-$size"
mkdir -p "$out"

# Level 1: a wrong first board (the fall at the stone), the push, the knives stick (a retry), the
# push and the knife break again, wrong boots (the fall at the ledge, a retry), and all three right.
run level1 1 1,0,5,0,4,9,0,4,8 \
  $(moments 1 fall-stone 0.1 0.5 1.0 1.8) $(moments 2 push 0.2 0.8 1.5 2.3) \
  $(moments 3 knives-stick 0.2 0.6 1.2 2.2) $(moments 5 knife-break 0.3 0.6 1.0 2.0) \
  $(moments 6 fall-ledge 0.1 0.5 1.0 1.8) $(moments 9 jump 0.3 0.9 1.5 2.4)
# Level 2: wrong shoes (the fall at the river), the spring jump, a wrong strike (the fall at the
# forest), the float, the iron gloves, the stone break and the battle with a bear knife and fire.
run level2a 2 19,18,25,17,21,29,33 \
  $(moments 1 fall-river 0.1 0.5 1.0 1.8) $(moments 2 spring-jump 0.3 0.9 1.5 2.2) \
  $(moments 3 fall-forest 0.1 0.5 1.0 1.8) $(moments 4 float 0.5 1.8 3.2 4.6) \
  $(moments 5 strike-iron-gloves 0.4 1.0 1.6 2.8) $(moments 6 stone-break 0.05 0.3 0.8 1.3) \
  $(moments 7 battle-knife-fire 0.3 0.7 1.1 2.0)
# The iron rod, a wrong hat (the knock-back, then a retry) and the battle with iron gloves and lightning.
run level2b 2 18,22,30,18,22,29,46 \
  $(moments 2 strike-iron-rod 0.4 1.0 1.6 2.8) $(moments 3 knock-back 0.1 0.5 1.0 1.6) \
  $(moments 7 battle-gloves-lightning 0.3 0.7 1.1 2.0)
# The power gloves and the battle with a rope axe and frost; the power stick.
run level2c 2 18,23,29,59 \
  $(moments 2 strike-power-gloves 0.4 1.0 1.6 2.8) $(moments 4 battle-axe-frost 0.3 0.7 1.1 2.0)
run level2d 2 18,24 \
  $(moments 2 strike-power-stick 0.4 1.0 1.6 2.8)
# The README's own pictures: waiting for the first tap, a board with two pictures picked, the gear
# popping up, the Fail and the Win panel (the bot taps their buttons at once: shot in that frame).
run ui 1 1 start:0:screenshot submit:0:board-picked outcome#2:0.25:gear-pop fail:0:panel-fail win:0:panel-win

still keyboard-highlight 430 30:Space,400:Right
still key-help 60 30:H
still pause-overlay 60 30:Escape
still settings-page 60 30:Escape,36:Down,40:Enter

cat "$shots"/*.txt >"$shots/all.log"
strips=()
for k in "${kinds[@]}"; do strips+=(--strip "$out/$k.png" "$shots/$k-1.png" "$shots/$k-2.png" "$shots/$k-3.png" "$shots/$k-4.png"); done
checks=()
for p in "${pictures[@]}"; do checks+=(--check "$shots/$p.png"); done
dotnet run --project tools/ContactStrip -c Release --no-build -- --log "$shots/all.log" "${strips[@]}" "${checks[@]}"
if [ "$size" = 450x800 ]; then
  for p in "${pictures[@]}" keyboard-highlight key-help pause-overlay settings-page; do cp "$shots/$p.png" "$root/docs/$p.png"; done
fi
echo "$size: strips in $out; the runs' pictures and output in $shots" >&2
done
