#!/usr/bin/env bash
# Plays every level with the built-in player, headless, in parallel processes, and prints one line per level.
# Usage: tests/levels.sh [FIRST] [LAST] [MAX_GAME_SECONDS]
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-1}
last=${2:-30}
limit=${3:-600}
jobs=$(nproc)

dotnet build app -c Release -nologo -v q >/dev/null
app="app/bin/Release/net10.0/Gearfall.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

play() {
  local level=$1
  dotnet "$app" --headless --autoplay --stop-on-win --level "$level" --seed "$level" --seconds "$limit" \
    --data-dir "$work/data-$level" --report "$work/report-$level.json" >"$work/log-$level.txt" 2>&1 || true
}
export -f play
export app work limit

start=$(date +%s)
seq "$first" "$last" | xargs -P "$jobs" -I{} bash -c 'play {}'

won=0
for level in $(seq "$first" "$last"); do
  report="$work/report-$level.json"
  if [ -f "$report" ] && grep -q '"levelsWon": [1-9]' "$report"; then
    seconds=$(grep -o '"firstWinSeconds": [0-9.]*' "$report" | grep -o '[0-9.]*$')
    printf 'level %2d: won in %s s of game time\n' "$level" "$seconds"
    won=$((won + 1))
  else
    printf 'level %2d: NOT won within %s s\n' "$level" "$limit"
    tail -n 3 "$work/log-$level.txt" | sed 's/^/    /'
  fi
done
total=$(( last - first + 1 ))
echo "$won of $total levels won; wall time $(( $(date +%s) - start )) s"
[ "$won" -eq "$total" ]
