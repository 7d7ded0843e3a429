#!/usr/bin/env bash
# Plays levels with the built-in players, headless, in parallel processes, four runs a level: tapping alone (the casual
# player declining every card), with the level's weapons built (--build-weapons, taking upgrade cards), as the casual
# player taking the cards (--autoplay casual: about three taps a second on random tiles) and as the idle player taking
# the cards and never tapping (--autoplay idle; from level 4 on: the tutorial needs taps, and levels 2 and 3 offer only saws,
# which cut only what falls into them, so a picture that comes to rest there waits for a tap). Prints one line per level
# with each run's game seconds to win, the card dialogs per minute of play, the share of tiles that taps knocked loose
# and how the runs compare, then the levels that miss a pacing target (printed, not failed).
# Fails when a run does not win its level (idle within 600 s of game time, the others within 300 s), a loose tile got
# stuck (resting over 5 s away from a gear), tapping alone built a weapon, or the median speed-up of the weapons over
# tapping alone is below 2.
# Usage: tests/levels.sh [LEVEL | FIRST-LAST ...]   (default: 1-30 31 40 60)
# Environment: LEVELS_JOBS parallel games (default: the number of cores), LEVELS_SEEDS seeds per run (default 1; the
# table shows each figure's median over them), LEVELS_KEEP a folder to copy the run reports into.
set -euo pipefail
cd "$(dirname "$0")/.."
jobs=${LEVELS_JOBS:-$(nproc)}
seeds=${LEVELS_SEEDS:-1}
levels=()
for spec in "${@:-1-30 31 40 60}"; do
  for part in $spec; do
    if [[ $part == *-* ]]; then levels+=($(seq "${part%-*}" "${part#*-}")); else levels+=("$part"); fi
  done
done

dotnet build app -c Release -nologo -v q >/dev/null
app="app/bin/Release/net10.0/Gearfall.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

play() {
  local level=$1 mode=$2 seed=$3 limit=300 extra
  case "$mode" in
    tap) extra=(casual --decline-cards) ;;
    weapons) extra=(casual --build-weapons) ;;
    casual) extra=(casual) ;;
    idle) extra=(idle); limit=600 ;;
  esac
  local name="$mode-$level-$seed"
  dotnet "$app" --headless --autoplay "${extra[@]}" --stop-on-win --level "$level" --seed "$seed" --seconds "$limit" \
    --data-dir "$work/data-$name" --report "$work/report-$name.json" >"$work/log-$name.txt" 2>&1 || true
  rm -rf "$work/data-$name"
}
export -f play
export app work

start=$(date +%s)
for level in "${levels[@]}"; do
  for k in $(seq 0 $((seeds - 1))); do
    seed=$((level + 1000 * k))
    for mode in tap weapons casual idle; do
      [ "$mode" = idle ] && [ "$level" -lt 4 ] && continue
      echo "$level $mode $seed"
    done
  done
done | xargs -P "$jobs" -L 1 bash -c 'play $0 $1 $2'

[ -n "${LEVELS_KEEP:-}" ] && mkdir -p "$LEVELS_KEEP" && cp "$work"/report-*.json "$LEVELS_KEEP"/
status=0
node tests/levels-table.mjs "$work" "$seeds" "${levels[@]}" || status=$?
echo "wall time $(( $(date +%s) - start )) s"
exit $status
