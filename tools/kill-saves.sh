#!/usr/bin/env bash
# Kills the game with SIGKILL at random moments while it wins level after level (every win stores
# the saved level of the set in play), then checks what it left on disk: the progress file and
# settings.json must each be whole and readable, no file may have been set aside as unreadable,
# and the saved level must never go back. Then two copies of the game share one data folder, each
# winning levels of its own half of the set, and both are killed at one random moment: the files
# must read whole, and no level solved before the kill may be unsolved after it (each save merges
# the other's records under the folder's lock). Prints a line of figures for each; exits 1 on any fault.
#
#   tools/kill-saves.sh [TRIALS] [SEED] [PAIR_TRIALS]      (defaults: 200 trials, seed 1, 50 pair trials)
set -uo pipefail
export LC_ALL=C
cd "$(dirname "$0")/.."
trials=${1:-200}
seed=${2:-1}
pairs=${3:-50}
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

# Two copies on one folder of their own.
data="$work/shared"
mkdir -p "$data"
# The solved levels of the progress file, one name a line ("corrupt" when it cannot be read).
solved_levels() {
  local file
  file=$(progress_of)
  [ -n "$file" ] || return 0
  python3 -c 'import json,sys; print("\n".join(sorted(k for k, v in json.load(open(sys.argv[1]))["levels"].items() if v.get("solved"))))' "$file" 2>/dev/null || echo corrupt
}
# The first level (1-based) from $1 to $2 not solved yet.
next_unsolved() {
  local n
  for n in $(seq "$1" "$2"); do
    grep -qx "$(printf '%03d' "$n")-run.json" "$work/solved" 2>/dev/null || { echo "$n"; return; }
  done
  echo "$1"
}
pair_corrupt=0; pair_lost=0; pair_kills=0; won=0
: >"$work/solved"
for trial in $(seq 1 "$pairs"); do
  games=()
  for half in "1 $((count / 2))" "$((count / 2 + 1)) $count"; do
    dotnet "$program" --levels "$levels" --data-dir "$data" --mute --no-analytics --uncapped \
      --level "$(next_unsolved $half)" --frames 1000000 --moves "$moves" >/dev/null 2>&1 &
    games+=($!)
  done
  sleep "$(awk -v r=$RANDOM 'BEGIN { printf "%.3f", 0.5 + 9.5 * r / 32767 }')"
  for game in "${games[@]}"; do
    kill -9 "$game" 2>/dev/null && pair_kills=$((pair_kills + 1))
  done
  wait "${games[@]}" 2>/dev/null

  solved_levels >"$work/solved.now"
  if grep -qx corrupt "$work/solved.now"; then
    pair_corrupt=$((pair_corrupt + 1)); echo "pair trial $trial: the progress file cannot be read"; continue
  fi
  if [ -f "$data/settings.json" ] && ! python3 -c 'import json,sys; json.load(open(sys.argv[1]))' "$data/settings.json" 2>/dev/null; then
    pair_corrupt=$((pair_corrupt + 1)); echo "pair trial $trial: settings.json cannot be read"
  fi
  if ls "$data"/*.unreadable* "$data"/progress/*.unreadable* >/dev/null 2>&1; then
    pair_corrupt=$((pair_corrupt + 1)); echo "pair trial $trial: a file was set aside as unreadable"
    rm -f "$data"/*.unreadable* "$data"/progress/*.unreadable*
  fi
  missing=$(comm -23 "$work/solved" "$work/solved.now" | wc -l)
  if [ "$missing" -gt 0 ]; then
    pair_lost=$((pair_lost + 1)); echo "pair trial $trial: $missing solved level(s) no longer solved"
  fi
  won=$((won + $(comm -13 "$work/solved" "$work/solved.now" | wc -l)))
  mv "$work/solved.now" "$work/solved"
done

echo "kill -9 pair trials: $pairs, kills: $pair_kills, levels won: $won, corrupt: $pair_corrupt, lost: $pair_lost"
[ $corrupt -eq 0 ] && [ $lost -eq 0 ] && [ $pair_corrupt -eq 0 ] && [ $pair_lost -eq 0 ]
