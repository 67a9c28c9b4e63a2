#!/usr/bin/env bash
# Stops the server that start-postgres.sh started in folder $1 and removes the folder.
set -uo pipefail
dir=$1
pg_ctl=""
for d in /usr/lib/postgresql/*/bin /usr/local/bin /usr/bin; do [ -x "$d/pg_ctl" ] && { pg_ctl="$d/pg_ctl"; break; }; done
owner=$(stat -c %U "$dir")
if [ -n "$pg_ctl" ]; then
  if [ "$(id -u)" = 0 ] && [ "$owner" != root ]; then runuser -u "$owner" -- "$pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1
  else "$pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1; fi
fi
rm -rf "$dir"
