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
if [ "${CI:-}" = "true" ] && [ -z "${FRUITRAILS_TEST_PG:-}" ]; then
  # on CI the PostgreSQL and window tests must run: their absence is a failure, not a row of skips
  echo "CI=true: PostgreSQL could not be started; the PostgreSQL tests cannot run." >&2
  exit 1
fi

dotnet build FruitRails.sln -c Release -nologo -clp:ErrorsOnly
echo "Checking formatting (dotnet format --verify-no-changes)"
dotnet format FruitRails.sln --verify-no-changes --no-restore -v quiet
results="$(mktemp -d)"
set +e
# a stuck test fails in minutes (with a dump of where it hangs), not at the job's time limit
dotnet test FruitRails.sln -c Release --no-build -nologo --blame-hang-timeout 10m --logger "trx" --results-directory "$results" 2>&1 | tee "$results/console.txt"
status=${PIPESTATUS[0]}
set -e
python3 scripts/trx-summary.py "$results"
exit "$status"
