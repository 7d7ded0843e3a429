#!/usr/bin/env bash
# Plays every level headless with both built-in players (the steady one and the casual one), in parallel processes,
# and prints one line per level and player: won or not, game time taken, loose tiles that got stuck.
# Usage: tests/levels.sh [FIRST] [LAST] [MAX_GAME_SECONDS] [PLAYERS]   (PLAYERS: "steady casual" by default)
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-30}
limit=${3:-600}
players=${4:-steady casual}
jobs=$(nproc)

dotnet build app -c Release -nologo -v q >/dev/null
app="app/bin/Release/net10.0/Gearfall.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

play() {
  local player=$1 level=$2 style=""
  [ "$player" = casual ] && style=casual
  dotnet "$app" --headless --autoplay $style --stop-on-win --level "$level" --seed "$level" --seconds "$limit" \
    --data-dir "$work/data-$player-$level" --report "$work/report-$player-$level.json" >"$work/log-$player-$level.txt" 2>&1 || true
}
export -f play
export app work limit

field() { grep -o "\"$2\": [0-9.]*" "$1" | grep -o '[0-9.]*$'; }

start=$(date +%s)
for player in $players; do seq "$first" "$last" | sed "s/^/$player /"; done | xargs -P "$jobs" -L 1 bash -c 'play "$0" "$1"'

won=0
total=0
for player in $players; do
  for level in $(seq "$first" "$last"); do
    total=$((total + 1))
    report="$work/report-$player-$level.json"
    if [ -f "$report" ] && grep -q '"levelsWon": [1-9]' "$report"; then
      printf '%-6s level %2d: won in %6s s of game time, stuck tiles %s (longest rest %s s)\n' "$player" "$level" \
        "$(field "$report" firstWinSeconds)" "$(field "$report" stuckTiles)" "$(field "$report" longestRestSeconds)"
      won=$((won + 1))
    else
      printf '%-6s level %2d: NOT won within %s s\n' "$player" "$level" "$limit"
      tail -n 3 "$work/log-$player-$level.txt" | sed 's/^/    /'
    fi
  done
done
echo "$won of $total plays won; wall time $(( $(date +%s) - start )) s"
[ "$won" -eq "$total" ]
