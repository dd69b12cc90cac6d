#!/usr/bin/env bash
# Builds the self-contained linux-x64 package dist/FruitRails-linux-x64.tar.gz: the game and its game server (in
# "server/"), each with its own .NET runtime, a desktop entry, the icon drawn by the art kit, and install.sh.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
pkg="$work/FruitRails"

dotnet publish src/FruitRails.Desktop -c Release -r linux-x64 --self-contained --artifacts-path "$work/artifacts" -o "$pkg" -p:DebugType=none -nologo -clp:ErrorsOnly -v quiet
dotnet publish src/FruitRails.Server -c Release -r linux-x64 --self-contained --artifacts-path "$work/artifacts" -o "$pkg/server" -p:DebugType=none -nologo -clp:ErrorsOnly -v quiet
"$pkg/FruitRails.Desktop" --write-icon "$pkg/fruitrails.png"

# a key given as FRUITRAILS_CIPHER_KEY goes with the package (its settings file), and the level file is enciphered
# with the package's key; the committed level file keeps the default key
if [ -n "${FRUITRAILS_CIPHER_KEY:-}" ] && [ ! -e "$pkg/fruitrails.settings.json" ]; then
  escaped=$(printf '%s' "$FRUITRAILS_CIPHER_KEY" | sed 's/\\/\\\\/g; s/"/\\"/g')
  printf '{ "cipherKey": "%s" }\n' "$escaped" > "$pkg/fruitrails.settings.json"
fi
dotnet build tools/FruitRails.Catalogue -c Release --artifacts-path "$work/artifacts" -nologo -clp:ErrorsOnly -v quiet
dotnet "$work/artifacts/bin/FruitRails.Catalogue/release/FruitRails.Catalogue.dll" build --settings "$pkg" \
  --out "$pkg/StreamingAssets/l_level_cfg.dat" >/dev/null

cat > "$pkg/fruitrails" <<'LAUNCH'
#!/bin/sh
# Runs FruitRails from wherever the package was unpacked.
here=$(dirname "$(readlink -f "$0")")
exec "$here/FruitRails.Desktop" "$@"
LAUNCH
chmod +x "$pkg/fruitrails"

cat > "$pkg/fruitrails.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=FruitRails
GenericName=Rail shooting game
Comment=Fruits ride the rails; your cannon breaks them
Exec=fruitrails
Icon=fruitrails
Terminal=false
Categories=Game;ArcadeGame;
ENTRY

cat > "$pkg/install.sh" <<'INSTALL'
#!/bin/sh
# Adds FruitRails to the desktop menu of this user, pointing at this folder.
set -e
here=$(dirname "$(readlink -f "$0")")
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/fruitrails.png" "$data/icons/hicolor/256x256/apps/fruitrails.png"
sed "s|^Exec=fruitrails|Exec=\"$here/fruitrails\"|" "$here/fruitrails.desktop" > "$data/applications/fruitrails.desktop"
echo "FruitRails is in the menu (Games). Start it from there or with $here/fruitrails"
INSTALL
chmod +x "$pkg/install.sh"

mkdir -p dist
tar -C "$work" -czf dist/FruitRails-linux-x64.tar.gz FruitRails
echo "Wrote dist/FruitRails-linux-x64.tar.gz ($(du -h dist/FruitRails-linux-x64.tar.gz | cut -f1))"
