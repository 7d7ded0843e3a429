#!/usr/bin/env bash
# Runs every test of the solution with what the tests need, stage by stage: every stage runs even when an earlier one
# failed, and the run ends with a summary of the stages and fails when any did.
# Extra arguments go to `dotnet test` (e.g. --filter NAME).
set -uo pipefail
cd "$(dirname "$0")/.."

declare -a stage_lines=()
failed=0

# stage NAME COMMAND...: runs one stage and notes whether it passed and how long it took.
stage() {
  local name=$1 start=$SECONDS status
  shift
  echo "=== $name"
  "$@"
  status=$?
  if [ "$status" = 0 ]; then
    stage_lines+=("passed  $(printf '%4d' $((SECONDS - start))) s  $name")
  else
    stage_lines+=("FAILED  $(printf '%4d' $((SECONDS - start))) s  $name (exit code $status)")
    failed=$((failed + 1))
  fi
  return "$status"
}

summary() {
  echo
  echo "=== Summary ($SECONDS s)"
  printf '%s\n' "${stage_lines[@]}"
  if [ "$failed" -gt 0 ]; then
    echo "$failed stage(s) failed"
    exit 1
  fi
  echo "every stage passed"
}

# Nothing a test does reaches the player's own data: the default data folder of every process the tests start is a
# throwaway one.
data_home=$(mktemp -d "${TMPDIR:-/tmp}/gearfall-tests-XXXXXX")
trap 'rm -rf "$data_home"' EXIT
export XDG_DATA_HOME="$data_home"
# The window tests start virtual displays of their own; nothing runs on the display this shell was given.
unset DISPLAY

window_tools() {
  local need=()
  command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
  command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
  command -v twm >/dev/null 2>&1 || need+=(twm)
  ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1)
  ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need+=(libx11-6)
  ldconfig -p 2>/dev/null | grep -q 'libXi.so.6' || need+=(libxi6)
  [ ${#need[@]} = 0 ] && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need[*]} for the window tests"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "Missing ${need[*]}: the window tests will be skipped (install them as root to run them)"
  fi
}

# The session tests start the development session server: its packages, installed again only when the lock file changes.
server_packages() {
  local stamp=server/node_modules/.installed-from-lock
  cmp -s server/package-lock.json "$stamp" 2>/dev/null && return 0
  echo "Installing the session server's packages (npm ci --prefix server)"
  # The SQLite binding compiles against the installed Node's headers: where the system has them, it needs no download.
  if [ -f /usr/include/node/node.h ] && [[ "$(npm config get nodedir 2>/dev/null)" =~ ^(undefined|null|)$ ]]; then
    export npm_config_nodedir=/usr
  fi
  npm ci --prefix server --no-audit --no-fund --loglevel=error && cp server/package-lock.json "$stamp"
}

stage "window tools" window_tools
stage "session server packages" server_packages
if ! stage "build" dotnet build Gearfall.slnx -c Release -nologo -v q; then
  summary
fi
stage ".NET tests" dotnet test Gearfall.slnx -c Release --no-build -nologo "$@"
# The session server's own checks (storage, ranking, bounds).
stage "session server tests" node --test server/test/
# The session server as several processes on PostgreSQL and Redis (installed and started by the script).
stage "scaled session server tests" bash tests/session-services.sh node --test server/test-scaled/
# Every level must be winnable by the built-in players, the weapons must at least double the pace of tapping alone.
stage "level check" bash tests/levels.sh

summary
