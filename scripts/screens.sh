#!/usr/bin/env bash
# Writes the documentation's screenshots (docs/screens/WIDTHxHEIGHT/) at the window shapes a player meets: the
# whole-game window test's screens, the options page and level 50. Needs a display (DISPLAY, e.g. from start-xvfb.sh)
# large enough for 1920x1080.
set -euo pipefail
cd "$(dirname "$0")/.."
export ALSOFT_DRIVERS=null
dotnet build FruitRails.sln -c Release -nologo -clp:ErrorsOnly
app=src/FruitRails.Desktop/bin/Release/net10.0/FruitRails.Desktop.dll
for size in 1280x720 1920x1080 1024x768 1280x800; do
  out="docs/screens/$size"
  mkdir -p "$out"
  FRUITRAILS_SCREENS_OUT="$PWD/$out" FRUITRAILS_SCREENS_SIZE="$size" \
    dotnet test tests/FruitRails.Desktop.Tests -c Release --no-build --filter "FullyQualifiedName~WholeGameWindowTests" -v q
  data=$(mktemp -d)
  dotnet "$app" --data-dir "$data" --edition en --scene options --size "$size" --frames 90 --screenshot "$out/options.png"
  # level 50 (0-based index 49), after its goal banner and the HUD's rocks
  printf '{"Ints":{"cfg_current_level":49},"Strings":{}}' > "$data/prefs.json"
  dotnet "$app" --data-dir "$data" --edition en --scene main_landscape_en --size "$size" --frames 600 --screenshot "$out/level-50.png"
  dotnet "$app" --data-dir "$data" --edition en --scene SelectScene_en --size "$size" --frames 90 --screenshot "$out/select-en.png"
  # level 1 shot empty at the ground, bullet after bullet, until the fail page shows
  printf '{"Ints":{"cfg_current_level":0},"Strings":{}}' > "$data/prefs.json"
  for i in $(seq 0 24); do f=$((330 + i * 12)); printf 'frame %d press world -9 -4.6\nframe %d release world -9 -4.6\n' "$f" "$((f + 1))"; done > "$data/fail.txt"
  dotnet "$app" --data-dir "$data" --edition en --scene main_landscape_en --size "$size" --frames 1150 --input "$data/fail.txt" --screenshot "$out/fail-panel.png"
  rm -rf "$data"
done
