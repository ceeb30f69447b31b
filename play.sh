#!/usr/bin/env bash
# Builds and starts the game in a window. Extra arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
if [ "$(id -u)" -eq 0 ] && ! ldconfig -p | grep -q 'libGL.so.1'; then
  echo "play.sh: installing the OpenGL libraries" >&2
  DEBIAN_FRONTEND=noninteractive apt-get update -qq >&2 && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq libgl1 libgl1-mesa-dri libglx-mesa0 >&2 || true
fi
exec dotnet run --project src/Braidly.Desktop -c Release -- "$@"
