#!/usr/bin/env bash
# Runs a command beside a PostgreSQL and a Redis of its own: installed from Debian's packages when missing,
# started on free loopback ports in a temporary folder, stopped when the command ends.
# The command sees GEARFALL_TEST_POSTGRES and GEARFALL_TEST_REDIS, the URLs of the two.
#   bash tests/session-services.sh node --test server/test/scaled/
set -euo pipefail
[ $# -gt 0 ] || { echo "usage: $0 COMMAND [ARGS...]" >&2; exit 2; }

pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }

need=()
[ -n "$(pg_bin)" ] && [ -x "$(pg_bin)/initdb" ] || need+=(postgresql)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need[*]} for the scaled session tests"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "Missing ${need[*]}: install them (as root, from Debian's packages) to run $*" >&2
    exit 1
  fi
fi

free_port() { node -e 'const s=require("net").createServer().listen(0,"127.0.0.1",()=>{console.log(s.address().port);s.close();})'; }
secret() { node -e 'console.log(require("crypto").randomBytes(18).toString("hex"))'; }

# PostgreSQL refuses to run as root: as root the services run as the packages' own users.
as_user() {
  local user=$1; shift
  if [ "$(id -u)" = 0 ]; then runuser -u "$user" -- "$@"; else "$@"; fi
}

dir=$(mktemp -d /tmp/session-services.XXXXXX)
chmod 755 "$dir"
pg_dir="$dir/postgres" redis_dir="$dir/redis"
mkdir -p "$pg_dir" "$redis_dir"
[ "$(id -u)" = 0 ] && chown postgres "$pg_dir" && chown redis "$redis_dir"

stop() {
  as_user postgres "$(pg_bin)/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true
  # The pid file names redis-server itself, not the runuser in front of it.
  [ -s "$redis_dir/redis.pid" ] && kill "$(cat "$redis_dir/redis.pid")" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$dir"
}
trap stop EXIT

pg_port=$(free_port)
pg_password=$(secret)
printf '%s\n' "$pg_password" > "$pg_dir/pwfile"
[ "$(id -u)" = 0 ] && chown postgres "$pg_dir/pwfile"
as_user postgres "$(pg_bin)/initdb" -D "$pg_dir/data" -U gearfall --pwfile="$pg_dir/pwfile" --auth=scram-sha-256 \
  -E UTF8 --locale=C.UTF-8 >"$pg_dir/initdb.log" 2>&1 || { cat "$pg_dir/initdb.log" >&2; exit 1; }
rm -f "$pg_dir/pwfile"
as_user postgres "$(pg_bin)/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w -t 60 \
  -o "-p $pg_port -k $pg_dir -c listen_addresses=127.0.0.1 -c max_connections=200" start >/dev/null \
  || { cat "$pg_dir/server.log" >&2; exit 1; }

redis_port=$(free_port)
redis_password=$(secret)
printf 'port %s\nbind 127.0.0.1\nrequirepass %s\nsave ""\nappendonly no\ndir %s\npidfile %s\n' \
  "$redis_port" "$redis_password" "$redis_dir" "$redis_dir/redis.pid" > "$redis_dir/redis.conf"
[ "$(id -u)" = 0 ] && chown redis "$redis_dir/redis.conf"
as_user redis redis-server "$redis_dir/redis.conf" >"$redis_dir/server.log" 2>&1 &
for _ in $(seq 100); do
  [ "$(redis-cli -p "$redis_port" -a "$redis_password" --no-auth-warning ping 2>/dev/null)" = PONG ] && break
  sleep 0.1
done

export GEARFALL_TEST_POSTGRES="postgres://gearfall:$pg_password@127.0.0.1:$pg_port/postgres"
export GEARFALL_TEST_REDIS="redis://default:$redis_password@127.0.0.1:$redis_port/0"
"$@"
