#!/usr/bin/env bash
# Sourced: starts a throwaway PostgreSQL on a free loopback port and exports FRUITRAILS_TEST_PG.
# Tests that need PostgreSQL skip themselves when the variable is absent.
pg_bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
  echo "PostgreSQL not found; PostgreSQL tests will be skipped." >&2
  return 0 2>/dev/null || exit 0
fi
export FRUITRAILS_PG_DIR="$(mktemp -d /tmp/fruitrails-pg.XXXXXX)"
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')"
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
[ "$(id -u)" -eq 0 ] && chown postgres "$FRUITRAILS_PG_DIR"
as_pg "$pg_bin/initdb" -D "$FRUITRAILS_PG_DIR/data" --auth=trust -U postgres >/dev/null
as_pg "$pg_bin/pg_ctl" -D "$FRUITRAILS_PG_DIR/data" -w -l "$FRUITRAILS_PG_DIR/log" \
  -o "-p $port -c listen_addresses=127.0.0.1 -c unix_socket_directories=$FRUITRAILS_PG_DIR -c fsync=off -c max_connections=300" start >/dev/null
export FRUITRAILS_PG_BIN="$pg_bin"
export FRUITRAILS_TEST_PG="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
echo "PostgreSQL for tests on 127.0.0.1:$port"
