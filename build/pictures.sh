#!/usr/bin/env bash
# Retakes every picture the README shows, from the game as it is now, on a private virtual screen:
#
#   bash build/pictures.sh
#
# Every run steps the game by a fixed 1/60 s a frame (an input script with no input in it: the built-in
# player or the scene does the playing), so each picture is the same every run, whatever the machine's
# speed. Only the debug overlay's timings and the banner's moment depend on the machine.
set -euo pipefail
cd "$(dirname "$0")/.."

if [ -z "${PICTURES_ON_SCREEN:-}" ]; then
  dotnet build src/Palmstrike.Desktop -v q -nologo >/dev/null
  PICTURES_ON_SCREEN=1 exec xvfb-run -a -s "-screen 0 1920x1200x24" bash "$0" "$@"
fi

game=src/Palmstrike.Desktop/bin/Debug/net10.0/palmstrike
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '# no input: only the fixed frame length\n' >"$work/fixed.input"
printf '5 key f3\n' >"$work/overlay.input"

# shot FILE [OPTIONS...]: the picture of the last frame (or of the moment the options ask for).
shot() {
  local file=$1
  shift
  mkdir -p "$(dirname "$file")"
  local take=(--screenshot "$file")
  case " $* " in *" --screenshot-after-slap "*) take=() ;; esac
  if ! "$game" --input-script "$work/fixed.input" --data-dir "$work/data-$RANDOM" "$@" "${take[@]}" >"$work/log" 2>&1; then
    echo "pictures: $file failed:" >&2
    cat "$work/log" >&2
    exit 1
  fi
  echo "pictures: $file"
}

shot docs/gameplay.png --level 3 --autoplay-plan charged --screenshot-after-slap docs/gameplay.png
shot docs/feedback-full-charge.png --level 1 --autoplay-plan charged --frames 156
shot docs/feedback-slap.png --level 1 --autoplay-plan charged --screenshot-after-slap docs/feedback-slap.png
for play in tv:6 tower:5 fly:8; do
  for size in 540x960 1280x720; do
    shot "docs/play-${play%%:*}-$size.png" --level "${play##*:}" --window "$size" --frames 150
  done
done
# One level for each new thing the levels bring in (the README's Difficulty section).
for level in 13 15 18 20 21 22 26 30; do
  shot "docs/levels/level$level-540x960.png" --level "$level" --frames 150
done
for state in win-panel lose-panel pause-menu; do
  shot "docs/interface/$state.png" --scene "shot-$state" --frames 600
done
shot docs/interface/tutorial-finger.png --scene shot-tutorial --frames 600
shot docs/interface/charge-meter.png --scene shot-charge --frames 600
shot docs/interface/level-list.png --scene shot-level-list --frames 400
shot docs/interface/level-list-1280x720.png --scene shot-level-list --window 1280x720 --frames 400
for size in 540x960 1280x720 432x1008; do
  shot "docs/interface/tutorial-charge-$size.png" --scene shot-tutorial-charge --window "$size" --frames 600
done
shot docs/showcase.png --scene showcase --frames 30
shot docs/showcase-3d.png --scene showcase-3d --frames 30
shot docs/hand.png --scene gallery-hand --frames 100
for kind in tv watermelon tower fly person; do
  for when in before after; do
    shot "docs/targets/$kind-$when.png" --scene "gallery-$kind-$when" --frames 100
  done
done

# The debug overlay: F3 pressed on the fifth frame of level 2.
"$game" --input-script "$work/overlay.input" --data-dir "$work/data-overlay" --level 2 --frames 240 --screenshot docs/debug-overlay.png >/dev/null 2>&1
echo "pictures: docs/debug-overlay.png"

# The banner a broken level file puts up: a copy of the content, broken while the game runs.
cp -r content "$work/content"
"$game" --input-script "$work/fixed.input" --data-dir "$work/data-banner" --content "$work/content" --level 1 --frames 400 --screenshot docs/content-banner.png >/dev/null 2>&1 &
game_pid=$!
sleep 3
sed -i -E '0,/"speedToWin"/s/"speedToWin": *[0-9.]+,/"speedToWin": "fast",/' "$work/content/levels/level01.json"
wait "$game_pid"
echo "pictures: docs/content-banner.png"

# The level editor, driven by input scripts at the buttons' places for these window sizes: the tower of
# level 5 dragged up and right; then the checker's verdict on it, and a play-test of it; level 17 wide,
# a windbreak picked. The check runs on worker threads: its frame count leaves it time to finish.
drag='200 move 297 341\n201 down\n204 move 310 330\n208 move 330 310\n212 move 345 300\n216 up\n'
edit_shot() {
  local file=$1 input=$2
  shift 2
  printf "$input" >"$work/edit.input"
  if ! "$game" --input-script "$work/edit.input" --data-dir "$work/data-$RANDOM" --edit "$@" --screenshot "$file" >"$work/log" 2>&1; then
    echo "pictures: $file failed:" >&2
    cat "$work/log" >&2
    exit 1
  fi
  echo "pictures: $file"
}
edit_shot docs/editor/editor-540x960.png "$drag" --level 5 --window 540x960 --frames 240
edit_shot docs/editor/editor-1280x720.png '200 move 451 398\n201 down\n203 up\n' --level 17 --window 1280x720 --frames 240
edit_shot docs/editor/editor-check.png "${drag}230 move 74 835\n231 down\n233 up\n" --level 5 --window 540x960 --frames 2400
edit_shot docs/editor/editor-play-test.png "${drag}230 move 205 835\n231 down\n233 up\n" --level 5 --window 540x960 --frames 420
