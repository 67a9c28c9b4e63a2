#!/usr/bin/env bash
# Starts a private PostgreSQL server for the store tests and prints two lines: the connection
# string and the cluster's folder (for stop-postgres.sh). Installs the Debian packages when the
# server is missing and we are root. The server runs as an unprivileged user (PostgreSQL refuses
# root) in a temporary folder on a free loopback port, without fsync: test data only.
# Exits 1 with a reason on stderr where that cannot be done.
set -euo pipefail

find_bin() {
  local d
  for d in /usr/lib/postgresql/*/bin /usr/local/bin /usr/bin; do
    if [ -x "$d/$1" ]; then echo "$d/$1"; return 0; fi
  done
  return 1
}

if ! find_bin initdb >/dev/null || ! find_bin pg_ctl >/dev/null; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
    echo "start-postgres: installing postgresql" >&2
    DEBIAN_FRONTEND=noninteractive apt-get update -qq </dev/null >/dev/null || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql </dev/null >/dev/null
  fi
fi
initdb=$(find_bin initdb) || { echo "start-postgres: initdb not found and cannot be installed" >&2; exit 1; }
pg_ctl=$(find_bin pg_ctl) || { echo "start-postgres: pg_ctl not found and cannot be installed" >&2; exit 1; }

dir=$(mktemp -d "${TMPDIR:-/tmp}/wakeline-pg.XXXXXX")
run() { "$@"; }
if [ "$(id -u)" = 0 ]; then
  user=wakeline-pg
  id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user" 2>/dev/null || user=nobody
  chown "$user" "$dir"
  run() { runuser -u "$user" -- "$@"; }
fi

port=""
for _ in $(seq 1 50); do
  candidate=$((20000 + RANDOM % 40000))
  if ! (exec 3<>"/dev/tcp/127.0.0.1/$candidate") 2>/dev/null; then port=$candidate; break; fi
done
[ -n "$port" ] || { echo "start-postgres: no free port found" >&2; exit 1; }

if ! run "$initdb" -D "$dir/data" -U postgres --auth=trust -E UTF8 --no-locale >"$dir/initdb.log" 2>&1; then
  echo "start-postgres: initdb failed: $(tail -n 3 "$dir/initdb.log" | tr '\n' ' ')" >&2; exit 1
fi
if ! run "$pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
    -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c max_connections=200" start >/dev/null; then
  echo "start-postgres: the server did not start: $(tail -n 3 "$dir/server.log" | tr '\n' ' ')" >&2; exit 1
fi
echo "Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
echo "$dir"
