#!/usr/bin/env bash
# Start-up of the game beside a bare Raylib window, in turn, on one private virtual screen.
# Each program reports its first picture and its first frame (from the process's start to the return of
# the buffer swap that showed it): the bare window's are one and the same, the game's first picture is the
# start-up cover it shows while the first game loads. The script also times each whole process, closing
# included, and the processor time it took (user and system, its own threads and any process it started).
# Medians over the rounds, and the ratios game/bare pair by pair, so a machine whose speed drifts still
# compares like with like.
#
#   bash bench/startup.sh [ROUNDS] [GAME_FOLDER]
#
# GAME_FOLDER is a Release build's output folder of the game (default: this tree's, built first); give
# another tree's to compare two builds of the game against the same bare window.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-9}
game_folder=${2:-}

if [ -z "${STARTUP_ON_SCREEN:-}" ]; then
  if [ -z "$game_folder" ]; then
    dotnet build -c Release src/Palmstrike.Desktop -v q -nologo >/dev/null
    game_folder=src/Palmstrike.Desktop/bin/Release/net10.0
  fi
  dotnet build -c Release bench/Palmstrike.BareWindow -v q -nologo >/dev/null
  STARTUP_ON_SCREEN=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$rounds" "$(cd "$game_folder" && pwd)"
fi

bare=bench/Palmstrike.BareWindow/bin/Release/net10.0/Palmstrike.BareWindow
game=$game_folder/palmstrike
data=$(mktemp -d)
scratch=$(mktemp -d)
trap 'rm -rf "$data" "$scratch"' EXIT

# One run: "FIRST_PICTURE FIRST_FRAME WHOLE CPU" in seconds.
run() {
  local line wall user sys TIMEFORMAT='%3R %3U %3S'
  { time "$@" >"$scratch/out" 2>/dev/null; } 2>"$scratch/times"
  line=$(grep -m1 '^startup: first' "$scratch/out" || true)
  read -r wall user sys <"$scratch/times"
  # A build from before the cover reports only its first frame, which is then its first picture too.
  echo "$(echo "$line" | sed -E -e 's/^startup: first picture ([0-9.]+) s.*, first frame ([0-9.]+) s.*/\1 \2/' -e 's/^startup: first frame ([0-9.]+) s.*/\1 \1/') $wall $(awk -v u="$user" -v s="$sys" 'BEGIN {printf "%.3f", u + s}')"
}

# The first runs of the game write its caches into the data folder, as a player's first start does once.
run "$bare" >/dev/null
run "$game" --frames 1 --trace-startup --data-dir "$data" >/dev/null
run "$game" --frames 1 --trace-startup --data-dir "$data" >/dev/null

results=$scratch/results
for _ in $(seq "$rounds"); do
  echo "$(run "$bare") $(run "$game" --frames 1 --trace-startup --data-dir "$data")" >>"$results"
done

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg); $rounds rounds, in turn"
awk '
  function median(values, n,   i, j, t) {
    for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (values[j] < values[i]) { t = values[i]; values[i] = values[j]; values[j] = t }
    return n % 2 ? values[(n + 1) / 2] : (values[n / 2] + values[n / 2 + 1]) / 2
  }
  {
    n++; bf[n] = $2; bw[n] = $3; bc[n] = $4; gp[n] = $5; gf[n] = $6; gw[n] = $7; gc[n] = $8
    rp[n] = $5 / $2; rf[n] = $6 / $2; rw[n] = $7 / $3; rc[n] = $8 / $4
  }
  END {
    printf "%-34s %14s %12s %10s %10s\n", "median of " n " runs", "first picture", "first frame", "whole run", "cpu"
    printf "%-34s %12.3f s %10.3f s %8.3f s %8.3f s\n", "bare window", median(bf, n), median(bf, n), median(bw, n), median(bc, n)
    printf "%-34s %12.3f s %10.3f s %8.3f s %8.3f s\n", "the game (--frames 1)", median(gp, n), median(gf, n), median(gw, n), median(gc, n)
    printf "%-34s %14.2f %12.2f %10.2f %10.2f\n", "ratio game / bare, pair by pair", median(rp, n), median(rf, n), median(rw, n), median(rc, n)
    print "(a game that shows the start-up cover while it loads reports the cover as its first picture)"
  }' "$results"
