#!/usr/bin/env bash
# Installs the Debian packages the tests and the game need, when missing. Sourced by test.sh and start.sh.
need=()
for pkg in curl xvfb libgl1-mesa-dri libgl1 libegl1 fonts-noto-cjk fonts-noto-core fontconfig postgresql libfontconfig1 x11-utils ffmpeg; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""
  [ "$(id -u)" -eq 0 ] || SUDO="sudo"
  echo "Installing: ${need[*]}"
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
