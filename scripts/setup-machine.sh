#!/usr/bin/env bash
# Installs the Debian packages the tests and the game need, when missing: the game's (setup-game.sh) and, for the
# tests, a virtual display (Xvfb, and xdpyinfo to ask it), a throwaway PostgreSQL, curl, and ffmpeg to measure the
# recorded mix. Sourced by test.sh.
source "$(dirname "${BASH_SOURCE[0]}")/setup-game.sh"
install_missing curl xvfb x11-utils postgresql ffmpeg
