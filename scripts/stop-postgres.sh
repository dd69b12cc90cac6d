#!/usr/bin/env bash
# Stops the throwaway PostgreSQL of start-postgres.sh and removes its folder.
[ -n "${FRUITRAILS_PG_DIR:-}" ] && [ -d "$FRUITRAILS_PG_DIR" ] || exit 0
as_pg() { if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }
as_pg "$FRUITRAILS_PG_BIN/pg_ctl" -D "$FRUITRAILS_PG_DIR/data" -m immediate stop >/dev/null 2>&1 || true
rm -rf "$FRUITRAILS_PG_DIR"
