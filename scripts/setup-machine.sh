#!/usr/bin/env bash
# Installs the Debian packages the tests and the game need, when missing: the game's (setup-game.sh) and, for the
# tests, a virtual display (Xvfb), a throwaway PostgreSQL and curl. Sourced by test.sh.
source "$(dirname "${BASH_SOURCE[0]}")/setup-game.sh"
install_missing curl xvfb postgresql
