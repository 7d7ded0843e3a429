#!/usr/bin/env bash
# Plays every level with the built-in player, headless, in parallel processes: once tapping alone (declining every card),
# once with the level's weapons built (--build-weapons, taking upgrade cards), and once as the casual player (--autoplay
# casual: about three taps a second on random tiles, taking the cards). Prints one line per level with the game times,
# the weapons' speed-up and the casual player's stuck tiles (loose tiles resting over 5 s away from a gear: there must be
# none).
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
  local level=$1 mode=$2 extra=(--decline-cards)
  [ "$mode" = weapons ] && extra=(--build-weapons)
  [ "$mode" = casual ] && extra=(casual)
  dotnet "$app" --headless --autoplay "${extra[@]}" --stop-on-win --level "$level" --seed "$level" --seconds "$limit" \
    --data-dir "$work/data-$mode-$level" --report "$work/report-$mode-$level.json" >"$work/log-$mode-$level.txt" 2>&1 || true
}
export -f play
export app work limit

# Won in how many seconds of game time, or empty.
won_in() {
  local report="$work/report-$1-$2.json"
  [ -f "$report" ] && grep -q '"levelsWon": [1-9]' "$report" && grep -o '"firstWinSeconds": [0-9.]*' "$report" | grep -o '[0-9.]*$'
}

start=$(date +%s)
for level in $(seq "$first" "$last"); do echo "$level tap"; echo "$level weapons"; echo "$level casual"; done | xargs -P "$jobs" -L 1 bash -c 'play $0 $1'

field() { grep -o "\"$2\": [0-9.]*" "$1" | grep -o '[0-9.]*$'; }

won=0
stuck_levels=0
armed_taps=0
ratios=()
for level in $(seq "$first" "$last"); do
  for mode in tap weapons casual; do
    if won_in "$mode" "$level" >/dev/null; then won=$((won + 1)); else
      printf 'level %2d (%s): NOT won within %s s\n' "$level" "$mode" "$limit"
      tail -n 3 "$work/log-$mode-$level.txt" | sed 's/^/    /'
    fi
  done
  printf 'level %2d:' "$level"
  # Tapping alone is the baseline: a weapon built there (a card taken by mistake) spoils the comparison.
  if [ -f "$work/report-tap-$level.json" ] && ! grep -q '"weaponsBuilt": {}' "$work/report-tap-$level.json"; then
    printf ' (tapping alone built weapons!)'
    armed_taps=$((armed_taps + 1))
  fi
  tap=$(won_in tap "$level" || true)
  weapons=$(won_in weapons "$level" || true)
  if [ -n "$tap" ] && [ -n "$weapons" ]; then
    ratio=$(awk -v a="$tap" -v b="$weapons" 'BEGIN { printf "%.2f", a / b }')
    ratios+=("$ratio")
    printf ' tapping %7s s, with weapons %7s s, %s times as fast;' "$tap" "$weapons" "$ratio"
  fi
  if casual=$(won_in casual "$level"); then
    report="$work/report-casual-$level.json"
    stuck=$(field "$report" stuckTiles)
    printf ' casual %7s s, stuck tiles %s (longest rest %s s)' "$casual" "$stuck" "$(field "$report" longestRestSeconds)"
    [ "$stuck" = 0 ] || stuck_levels=$((stuck_levels + 1))
  fi
  echo
done
total=$(( (last - first + 1) * 3 ))
median=$(printf '%s\n' "${ratios[@]:-0}" | sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.2f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
echo "$won of $total runs won; weapons speed levels up by a median $median times; $stuck_levels levels with stuck tiles; wall time $(( $(date +%s) - start )) s"
[ "$won" -eq "$total" ] && [ "$stuck_levels" -eq 0 ] && [ "$armed_taps" -eq 0 ]
