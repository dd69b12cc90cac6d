#!/usr/bin/env bash
# Runs every test on a fresh machine: installs what is missing, starts Xvfb and a throwaway PostgreSQL,
# runs the whole solution's tests and ends with one summary line.
set -euo pipefail
cd "$(dirname "$0")"

source scripts/setup-machine.sh

export DISPLAY="${DISPLAY:-:99}"
export ALSOFT_DRIVERS=null
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

scripts/start-xvfb.sh "$DISPLAY"
# shellcheck disable=SC1091
source scripts/start-postgres.sh
trap 'scripts/stop-postgres.sh' EXIT

dotnet build FruitRails.sln -c Release -nologo -clp:ErrorsOnly
echo "Checking formatting (dotnet format --verify-no-changes)"
dotnet format FruitRails.sln --verify-no-changes --no-restore -v quiet
results="$(mktemp -d)"
set +e
dotnet test FruitRails.sln -c Release --no-build -nologo --logger "trx" --results-directory "$results" 2>&1 | tee "$results/console.txt"
status=${PIPESTATUS[0]}
set -e
python3 scripts/trx-summary.py "$results"
exit "$status"
