#!/usr/bin/env bash
# Starts FruitRails on a fresh machine: installs what is missing, builds, starts the local game server
# (SQLite in the data folder) on 127.0.0.1:5080 unless one answers there, and runs the game in a window.
# Arguments go to the game (try ./start.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/setup-machine.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build src/FruitRails.Server -c Release -nologo -clp:ErrorsOnly -v quiet
dotnet build src/FruitRails.Desktop -c Release -nologo -clp:ErrorsOnly -v quiet

server_pid=""
if ! curl -fsS -m 2 "http://127.0.0.1:5080/pellmark/PellmarkServlet?api=networkTest" >/dev/null 2>&1; then
  dotnet run --project src/FruitRails.Server -c Release --no-build -- --urls http://127.0.0.1:5080 >/tmp/fruitrails-server.log 2>&1 &
  server_pid=$!
  trap '[ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 1 100); do
    curl -fsS -m 1 "http://127.0.0.1:5080/pellmark/PellmarkServlet?api=networkTest" >/dev/null 2>&1 && break
    sleep 0.1
  done
fi

dotnet run --project src/FruitRails.Desktop -c Release --no-build -- "$@"
