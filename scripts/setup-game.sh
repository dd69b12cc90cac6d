#!/usr/bin/env bash
# Installs the Debian packages the game needs to run (OpenGL, fontconfig, a Latin and a CJK font), when missing.
# Sourced by start.sh, and by setup-machine.sh for the tests.
# shellcheck disable=SC2034
game_packages=(libgl1-mesa-dri libgl1 libegl1 fonts-noto-cjk fonts-noto-core fontconfig libfontconfig1)

# Installs each named Debian package that is not installed yet.
install_missing() {
  local need=() pkg
  for pkg in "$@"; do
    dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "install ok installed" || need+=("$pkg")
  done
  if [ ${#need[@]} -gt 0 ]; then
    local sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    echo "Installing: ${need[*]}"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  fi
}

install_missing "${game_packages[@]}"
