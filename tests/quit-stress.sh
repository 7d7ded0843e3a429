#!/usr/bin/env bash
# Ends the game abruptly many times on one data folder and checks what it left on disk (outside CI: minutes long).
#   bash tests/quit-stress.sh signals [N]   SIGTERM, SIGINT and SIGHUP at random moments of an autoplay run, N times
#                                           each (default 30): the saved progress is what the game showed at the end
#                                           (its report), and the level never goes back.
#   bash tests/quit-stress.sh kill9 [N]     kill -9 N times (default 100), each a few milliseconds after a win was
#                                           logged (when the game saves): the store is never damaged, and each restart
#                                           starts at the level on disk, never below the last completed save.
set -euo pipefail
# Job control: background runs get SIGINT as a terminal would give it (a script's background jobs ignore it otherwise).
set -m
cd "$(dirname "$0")/.."
mode="${1:-signals}"
dll="app/bin/Release/net10.0/Gearfall.dll"
[ -f "$dll" ] || dotnet build app -c Release -nologo -v q >/dev/null
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
data="$work/data"
json() { node -e "const f=require('fs');const j=JSON.parse(f.readFileSync(process.argv[1],'utf8').replace(/^\uFEFF/,''));console.log($2)" "$1"; }
saved() { json "$data/preferences.json" "[j.Ints['Current Level'],j.Ints['Level Streak Point'],j.Floats['Previous Time Playing']].join(' ')"; }
fail() { echo "FAIL: $*"; exit 1; }

runs=0; last_level=1; start=$(date +%s)
case "$mode" in
signals)
  n="${2:-30}"
  for round in $(seq 1 "$n"); do
    for sig in TERM INT HUP; do
      dotnet "$dll" --headless --autoplay --seed "$round" --data-dir "$data" --report "$work/report.json" >"$work/out.log" 2>&1 &
      pid=$!
      # Headless play runs many times faster than real time: up to a few levels before the signal.
      sleep "$(node -e "console.log((0.3 + Math.random() * 2.5).toFixed(2))")"
      kill -s "$sig" "$pid"
      code=0; wait "$pid" || code=$?
      [ "$code" = 0 ] || fail "exit $code after SIG$sig (round $round): $(tail -3 "$work/out.log")"
      grep -q "Quitting on SIG$sig" "$work/out.log" || grep -q "Scene Game loaded" "$work/out.log" || fail "SIG$sig before the game started was not a clean quit"
      read -r level streak time <<<"$(saved)"
      shown="$(json "$work/report.json" "[j.probes.shownLevel,j.probes.shownBrokenTiles,j.probes.shownPlayingSeconds,j.gameState].join(' ')")"
      read -r shown_level shown_streak shown_time state <<<"$shown"
      if [ -n "$shown_level" ]; then
        [ "$level" = "$shown_level" ] || fail "SIG$sig: saved level $level, shown $shown_level"
        [ "$state" != PLAYING ] || [ "$streak" = "$shown_streak" ] || fail "SIG$sig: saved streak $streak, shown $shown_streak"
        node -e "process.exit(Math.abs($time - $shown_time) <= 1 ? 0 : 1)" || fail "SIG$sig: saved time $time, shown $shown_time"
      fi
      [ "$level" -ge "$last_level" ] || fail "SIG$sig: level went back from $last_level to $level"
      last_level=$level; runs=$((runs + 1))
    done
  done
  ;;
kill9)
  n="${2:-100}"
  for round in $(seq 1 "$n"); do
    dotnet "$dll" --headless --autoplay --seed "$round" --data-dir "$data" >"$work/out.log" 2>&1 &
    pid=$!
    # Wait for the first win of this run, then kill a few milliseconds into its save.
    for _ in $(seq 1 600); do grep -q '"state","WIN"' "$work/out.log" && break; sleep 0.02; done
    sleep "0.00$(( RANDOM % 10 ))"
    kill -9 "$pid"; wait "$pid" 2>/dev/null || true
    ls "$data"/preferences.json.damaged-* >/dev/null 2>&1 && fail "a damaged store after kill $round"
    read -r level streak time <<<"$(saved)" || fail "the store is unreadable after kill $round"
    first="$(grep -o '"level",[0-9]*,"state","PLAY"' "$work/out.log" | head -1 | grep -o '[0-9]\+' || true)"
    [ -z "$first" ] || [ "$first" -ge "$last_level" ] || fail "run $round started at level $first, below the saved $last_level"
    [ "$level" -ge "$last_level" ] || fail "level went back from $last_level to $level after kill $round"
    last_level=$level; runs=$((runs + 1))
  done
  ;;
*) echo "usage: $0 signals|kill9 [N]"; exit 2 ;;
esac
echo "$mode: $runs runs in $(( $(date +%s) - start )) s, all good; the level reached $last_level"
