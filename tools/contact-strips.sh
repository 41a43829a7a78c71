#!/usr/bin/env bash
# Contact strips of play: four moments of every kind of outcome, one strip per kind, in docs/strips/,
# and the README's pictures of the first tap, a board, the gear pop, the two panels and the keyboard, in docs/.
# The new looks (a failure at every kind of obstacle, the fire floor, the knives' flight, a battle per
# weapon) are also made at other window shapes, from 9:19.5 portrait to 21:9, in docs/strips/WxH/.
#
#   bash tools/contact-strips.sh            # needs xvfb-run (apt-get install xvfb) and the .NET SDK
#
# The autoplay bot plays a few runs in the window (--size, under a virtual display) on fixed
# 1/60 s frames, so every run gives the same pictures; --shot saves each moment, counted from the
# outcome's own time 0 (the payload reaching the level script). ContactStrip then checks every
# picture (below the horizon the app reported for it there is ground or fog, never sky) and puts
# each kind's four pictures side by side. The runs' own output lands in the work folder it names.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/docs/strips"
work=$(mktemp -d "${TMPDIR:-/tmp}/gearwright-strips.XXXXXX")
command -v xvfb-run >/dev/null || { echo "error: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }

cd "$root"
dotnet build src/App -c Release -v q -nologo >/dev/null
dotnet build tools/ContactStrip -c Release -v q -nologo >/dev/null
game=(dotnet run --project src/App -c Release --no-build --)

# A save that starts at level 2: the bot wins level 1 headless (a few seconds) and stores 2.
"${game[@]}" --headless --autoplay --levels 1 --data-dir "$work/level2" >/dev/null

size=450x800
# run NAME LEVEL OUTCOMES SHOT...   (SHOT is act#N:SECONDS:PICTURE, the picture's name without folder)
run() {
  local name=$1 level=$2 outcomes=$3; shift 3
  local data="$work/data-$size-$name" args=() pics="$work/$size"
  rm -rf "$data"
  mkdir -p "$pics"
  if [ "$level" = 2 ]; then cp -r "$work/level2" "$data"; else mkdir -p "$data"; fi
  for s in "$@"; do args+=(--shot "${s%:*}:$pics/${s##*:}.png"); done
  echo "run $name at $size: outcomes $outcomes" >&2
  # A virtual display that loses a start-up race with another one on the machine: try once more.
  for attempt in 1 2; do
    if xvfb-run -a -s "-screen 0 2600x1400x24" "${game[@]}" --autoplay --fixed-step --levels 1 --size "$size" \
         --data-dir "$data" --outcomes "$outcomes" "${args[@]}" >"$pics/$name.txt" 2>&1; then return 0; fi
    echo "run $name failed (attempt $attempt); its output: $pics/$name.txt" >&2
  done
  return 1
}

# moments N KIND T1 T2 T3 T4: the four shots of act number N, named KIND-1 .. KIND-4
moments() { local n=$1 kind=$2; shift 2; local i=1; for t in "$@"; do echo "act#$n:$t:$kind-$i"; i=$((i + 1)); done; }

# Failures: the items picked appear on the hero as the outcome starts and give way in the fall.
fail=(0.25 0.45 0.9 1.7)

# runs ALL: the runs of one window size; with ALL=no only those of the strips made at every size.
runs() {
  local all=$1
  # Level 1: a wrong first board (bear at the stone), the push, the knives stick through a shirt (a
  # retry), the push and the knives' flight out of the launcher, the knife break, wrong boots (shoes
  # at the ledge, a retry), and all three right.
  run level1 1 1,0,5,0,4,9,0,4,8 \
    $(moments 1 fall-stone "${fail[@]}") $(moments 2 push 0.2 0.8 1.5 2.3) \
    $(moments 3 knives-stick 0.3 0.6 1.0 2.0) $(moments 4 knives-fly 2.1 2.5 2.9 3.25) \
    $(moments 5 knife-break 0.3 0.6 1.0 2.0) $(moments 6 fall-ledge "${fail[@]}") $(moments 9 jump 0.3 0.9 1.5 2.4)
  # Gloves at the stone (they slide down it).
  if [ "$all" = yes ]; then
    # The gloves, nothing real at the knives (dust from empty hands), springs alone and nothing at the ledge.
    run level1b 1 3,0,7,0,4,11,0,4,12 \
      $(moments 1 fall-stone-gloves "${fail[@]}") $(moments 3 knives-empty 0.15 0.3 0.7 1.6) \
      $(moments 6 fall-ledge-spring "${fail[@]}") $(moments 9 fall-ledge-empty 0.15 0.3 0.7 1.6)
  else
    run level1b 1 3 $(moments 1 fall-stone-gloves "${fail[@]}")
  fi
  # Level 2: balloons at the river, the spring jump, gloves and iron without the torch at the forest,
  # the float, the iron gloves' strike (the fire floor blows the forest over), the stone break and the
  # battle with a bear knife and fire.
  run level2a 2 19,18,25,17,21,29,33 \
    $(moments 1 fall-river "${fail[@]}") $(moments 2 spring-jump 0.3 0.9 1.5 2.2) \
    $(moments 3 fall-forest "${fail[@]}") $(moments 4 float 0.5 1.8 3.2 4.6) \
    $(moments 5 strike-iron-gloves 0.8 1.4 2.0 2.8) $(moments 6 stone-break 0.05 0.3 0.8 1.3) \
    $(moments 7 battle-knife-fire 0.3 0.7 1.1 2.0)
  # The iron rod, a wrong hat (the knock-back, then a retry) and the battle with iron gloves and lightning.
  run level2b 2 18,22,30,18,22,29,46 \
    $(moments 2 strike-iron-rod 0.8 1.4 2.0 2.8) $(moments 3 knock-back 0.03 0.2 0.6 1.5) \
    $(moments 7 battle-gloves-lightning 0.3 0.7 1.1 2.0)
  # The power gloves and the battle with a rope axe and frost.
  run level2c 2 18,23,29,59 \
    $(moments 2 strike-power-gloves 0.8 1.4 2.0 2.8) $(moments 4 battle-axe-frost 0.3 0.7 1.1 2.0)
  [ "$all" = yes ] || return 0
  # The power stick; springs alone at the river, gloves and bear at the forest, iron under the stone.
  run level2d 2 18,24 $(moments 2 strike-power-stick 0.8 1.4 2.0 2.8)
  run level2e 2 20,18,27,18,21,32 \
    $(moments 1 fall-river-spring "${fail[@]}") $(moments 3 fall-forest-bear "${fail[@]}") \
    $(moments 6 knock-back-iron 0.03 0.2 0.6 1.5)
}

# strips DIR HEIGHT KIND...: checks the size's pictures and writes one strip per kind into DIR
# (HEIGHT: each picture's height in the strip; 0 halves it).
strips() {
  local dir=$1 height=$2; shift 2
  local pics="$work/$size" args=()
  cat "$pics"/*.txt >"$pics/all.log"
  for k in "$@"; do args+=(--strip "$dir/$k.png" "$pics/$k-1.png" "$pics/$k-2.png" "$pics/$k-3.png" "$pics/$k-4.png"); done
  if [ "$height" != 0 ]; then args=(--height "$height" "${args[@]}"); fi
  dotnet run --project tools/ContactStrip -c Release --no-build -- --log "$pics/all.log" "${args[@]}" "${checks[@]}"
}

# The strips of the new looks, made at every window shape.
everywhere=(fall-stone fall-stone-gloves knives-stick fall-ledge fall-river fall-forest knock-back knives-fly
            strike-iron-gloves battle-knife-fire battle-gloves-lightning battle-axe-frost)

runs yes
# The README's own pictures: waiting for the first tap, a board with two pictures picked, the gear
# popping up, the Fail and the Win panel (the bot taps their buttons at once: shot in that frame).
run ui 1 1 start:0:screenshot submit:0:board-picked outcome#2:0.25:gear-pop fail:0:panel-fail win:0:panel-win

# The keyboard's pictures: the highlight on a board, the key list, the pause overlay and its Settings page.
still() {
  local name=$1 frames=$2 keys=$3
  mkdir -p "$work/data-$name"
  for attempt in 1 2; do
    if xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --frames "$frames" --press "$keys" \
         --screenshot "$work/$name.png" --data-dir "$work/data-$name" >"$work/still-$name.out" 2>&1; then return 0; fi
    echo "picture $name failed (attempt $attempt); its output: $work/still-$name.out" >&2
  done
  return 1
}
still keyboard-highlight 430 30:Space,400:Right
still key-help 60 30:H
still pause-overlay 60 30:Escape
still settings-page 60 30:Escape,36:Down,40:Enter

kinds=(push knife-break knives-stick knives-fly jump fall-stone fall-stone-gloves knives-empty fall-ledge fall-ledge-spring
       fall-ledge-empty float spring-jump strike-iron-gloves strike-iron-rod strike-power-gloves strike-power-stick
       stone-break knock-back knock-back-iron fall-river fall-river-spring fall-forest fall-forest-bear
       battle-knife-fire battle-gloves-lightning battle-axe-frost)
pictures=(screenshot board-picked gear-pop panel-fail panel-win)
checks=()
for p in "${pictures[@]}"; do checks+=(--check "$work/$size/$p.png"); done
strips "$out" 0 "${kinds[@]}"
for p in "${pictures[@]}"; do cp "$work/$size/$p.png" "$root/docs/$p.png"; done
for p in keyboard-highlight key-help pause-overlay settings-page; do cp "$work/$p.png" "$root/docs/$p.png"; done

# The other window shapes: a tall phone (9:19.5), a landscape window (16:9) and a wide screen (21:9),
# each picture shown 400 pixels high.
checks=()
for size in 390x845 1280x720 2560x1080; do
  runs no
  strips "$out/$size" 400 "${everywhere[@]}"
done
echo "strips in $out; the runs' pictures and output in $work" >&2
