#!/usr/bin/env bash
# Makes sure the Debian packages that a command needs are installed:
#   bash scripts/setup.sh window   the libraries that the player's window loads (X11, OpenGL)
#   bash scripts/setup.sh tests    those, and what the tests run: flatc, an X server in memory (Xvfb) and the
#                                  X test extension, through which the window tests type and click
# Missing packages are installed with apt-get when this user can (root, or sudo without a password). Otherwise it
# stops with the one command to run. Exits 0 when everything is in place.
set -euo pipefail

window_packages="libgl1 libgl1-mesa-dri libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1"
test_packages="$window_packages libxtst6 xvfb xauth flatbuffers-compiler"

case "${1:-}" in
  window) wanted="$window_packages" ;;
  tests) wanted="$test_packages" ;;
  *) echo "usage: bash scripts/setup.sh window|tests" >&2; exit 2 ;;
esac

if ! command -v dpkg-query >/dev/null 2>&1; then
  # Not a Debian system: nothing here can tell what is installed, so the commands find out for themselves.
  exit 0
fi

missing=""
for package in $wanted; do
  dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing="$missing $package"
done
[ -z "$missing" ] && exit 0

install="apt-get install -y --no-install-recommends$missing"
as_root=""
if ! command -v apt-get >/dev/null 2>&1; then
  as_root="no"
elif [ "$EUID" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then as_root="sudo -n"; else as_root="no"; fi
fi
if [ "$as_root" != "no" ]; then
  echo "Installing:$missing" >&2
  if $as_root apt-get update -qq >&2 && $as_root env DEBIAN_FRONTEND=noninteractive $install -qq >&2; then
    exit 0
  fi
  echo "The packages could not be installed." >&2
fi
echo "Missing packages:$missing. Install them with:" >&2
echo "  sudo $install" >&2
exit 1
