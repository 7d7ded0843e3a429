#!/usr/bin/env bash
# Runs every test of the solution, with what the tests need: a virtual display for the window tests.
set -euo pipefail
cd "$(dirname "$0")/.."

need_packages=()
command -v Xvfb >/dev/null 2>&1 || need_packages+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need_packages+=(xdotool)
command -v twm >/dev/null 2>&1 || need_packages+=(twm)
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need_packages+=(libgl1)
ldconfig -p 2>/dev/null | grep -q 'libX11.so.6' || need_packages+=(libx11-6)
ldconfig -p 2>/dev/null | grep -q 'libXi.so.6' || need_packages+=(libxi6)
if [ ${#need_packages[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need_packages[*]} for the window tests"
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_packages[@]}" >/dev/null
  else
    echo "Missing ${need_packages[*]}: the window tests will be skipped (install them as root to run them)"
  fi
fi

xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  display=":$(( 90 + RANDOM % 400 ))"
  Xvfb "$display" -screen 0 1080x1920x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY="$display"
  sleep 1
fi
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT

# The session tests start the development session server: its packages, installed again only when the lock file changes.
stamp=server/node_modules/.installed-from-lock
if ! cmp -s server/package-lock.json "$stamp" 2>/dev/null; then
  echo "Installing the session server's packages (npm ci --prefix server)"
  npm ci --prefix server --no-audit --no-fund --loglevel=error
  cp server/package-lock.json "$stamp"
fi

dotnet build Gearfall.slnx -c Release -nologo -v q
dotnet test Gearfall.slnx -c Release --no-build -nologo "$@"

# The session server's own checks (storage, ranking, bounds).
node --test server/test/

# The session server as several processes on PostgreSQL and Redis (installed and started by the script).
bash tests/session-services.sh node --test server/test-scaled/

# Every level must be winnable by the built-in players, the weapons must at least double the pace of tapping alone.
bash tests/levels.sh
