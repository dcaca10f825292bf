#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while it wins level after level (every win stores
# the saved level of the set in play), then checks what it left on disk: the progress file and
# settings.json must each be whole and readable, no file may have been set aside as unreadable,
# and the saved level must never go back. Prints one line of figures; exits 1 on any fault.
#
#   tools/kill-saves.sh [TRIALS] [SEED]      (defaults: 200 trials, seed 1)
set -uo pipefail
cd "$(dirname "$0")/.."
trials=${1:-200}
seed=${2:-1}
RANDOM=$seed

dotnet build src/desktop -c Release -v quiet -nologo >/dev/null || { echo "build failed"; exit 1; }
program=src/desktop/bin/Release/net10.0/undertow.dll
work=$(mktemp -d)
levels="$work/levels"
data="$work/data"
mkdir -p "$levels" "$data"
count=300
for i in $(seq -w 1 $count); do
  echo '{ "grid": ["C . E"] }' >"$levels/$i-run.json"
done
moves=$(printf 'R%.0s' $(seq 1 400))

# A virtual X server of this run's own, ready before the first trial.
Xvfb -displayfd 1 -screen 0 640x400x24 -nolisten tcp >"$work/display" 2>/dev/null &
xvfb=$!
trap 'kill $xvfb 2>/dev/null; rm -rf "$work"' EXIT
for _ in $(seq 1 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n 1 "$work/display")"

progress_of() { ls "$data"/progress/*.json 2>/dev/null | head -n 1; }
# The saved level of a progress file, or "corrupt"; "none" before the first win.
saved_level() {
  local file
  file=$(progress_of)
  [ -n "$file" ] || { echo none; return; }
  python3 -c 'import json,sys; v=json.load(open(sys.argv[1]))["SavedLevel"]; print(v if isinstance(v,int) else "corrupt")' "$file" 2>/dev/null || echo corrupt
}

corrupt=0; lost=0; kills=0; saves=0; previous=0
for trial in $(seq 1 "$trials"); do
  dotnet "$program" --levels "$levels" --data-dir "$data" --mute --no-analytics --uncapped \
    --frames 1000000 --moves "$moves" >/dev/null 2>&1 &
  game=$!
  # Between 0.5 s and 10 s: before the first frame, during a win's wait, mid-way through a save.
  sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.3f", 0.5 + 9.5 * r / 32767 }')"
  kill -9 $game 2>/dev/null && kills=$((kills + 1))
  wait $game 2>/dev/null

  level=$(saved_level)
  if [ "$level" = corrupt ]; then
    corrupt=$((corrupt + 1)); echo "trial $trial: the progress file cannot be read"; continue
  fi
  if [ -f "$data/settings.json" ] && ! python3 -c 'import json,sys; json.load(open(sys.argv[1]))' "$data/settings.json" 2>/dev/null; then
    corrupt=$((corrupt + 1)); echo "trial $trial: settings.json cannot be read"
  fi
  if ls "$data"/*.unreadable* "$data"/progress/*.unreadable* >/dev/null 2>&1; then
    corrupt=$((corrupt + 1)); echo "trial $trial: a file was set aside as unreadable"
    rm -f "$data"/*.unreadable* "$data"/progress/*.unreadable*
  fi
  [ "$level" = none ] && continue
  # Wins only go forward, and wrap to the first level after the last.
  if [ "$level" -lt "$previous" ] && [ "$previous" -lt $((count - 40)) ]; then
    lost=$((lost + 1)); echo "trial $trial: the saved level went back from $previous to $level"
  fi
  saves=$(( saves + (level - previous + count) % count ))
  previous=$level
done

echo "kill -9 trials: $trials, kills: $kills, saves made: $saves, corrupt: $corrupt, lost: $lost"
[ $corrupt -eq 0 ] && [ $lost -eq 0 ]
