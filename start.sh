#!/usr/bin/env bash
# Starts FruitRails on a fresh machine: installs what is missing, builds, and runs the whole game in a window from
# its first scene. The game starts the local game server (SQLite in its data folder) on 127.0.0.1:5080 beside it
# when none answers there, and stops it when it closes. Arguments go to the game (try ./start.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
game_dir=src/FruitRails.Desktop/bin/Release/net10.0
game="$game_dir/FruitRails.Desktop.dll"

for arg in "$@"; do
  if [[ "$arg" == "--help" || "$arg" == "-h" || "$arg" == "-?" ]]; then
    # help needs no build: the last build answers, or before the first one the README's table of options
    if [ -f "$game" ] && command -v dotnet >/dev/null; then
      exec dotnet "$game" --help
    fi
    echo "Usage: ./start.sh [options]  (the first start builds the game; ./start.sh --help then lists the scenes too)"
    echo
    sed -n '/^| option | what |$/,/^$/p' README.md
    exit 0
  fi
done

# only what the game needs to run; the tests' display and database come with ./test.sh
source scripts/setup-game.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build src/FruitRails.Server -c Release -nologo -clp:ErrorsOnly -v quiet
dotnet build src/FruitRails.Desktop -c Release -nologo -clp:ErrorsOnly -v quiet

# the level file the game reads, enciphered with its configured key (FRUITRAILS_CIPHER_KEY, or "cipherKey" in
# fruitrails.settings.json beside the game); the committed copy keeps the default key
dotnet build tools/FruitRails.Catalogue -c Release -nologo -clp:ErrorsOnly -v quiet
dotnet tools/FruitRails.Catalogue/bin/Release/net10.0/FruitRails.Catalogue.dll build --settings "$game_dir" --out "$game_dir/StreamingAssets/l_level_cfg.dat" >/dev/null

# the server the game starts when none answers (a package ships it in "server/" beside the game instead)
export FRUITRAILS_SERVER_PATH="$PWD/src/FruitRails.Server/bin/Release/net10.0/FruitRails.Server.dll"
# the leaderboard it keeps ranks only totals its replays proved (the shipped setting; "open" takes totals as sent)
export Leaderboard__Mode=verified
exec dotnet "$game" "$@"
