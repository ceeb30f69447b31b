#!/usr/bin/env bash
# Start-up time of the desktop app in a window under Xvfb: from process start to its first frame, and to the
# first frame of the first level (which includes the game's fixed one-second wait before it reads the level table).
# Usage: bench/startup.sh [RUNS] [EXECUTABLE]   (default 5 runs; the first, cold run is reported apart)
# Without EXECUTABLE it times ./play.sh's build (dotnet Braidly.dll); with one, that program, e.g. the Braidly of an
# unpacked release archive.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-5}"
if [ -n "${2:-}" ]; then
  app=("$(realpath "$2")")
else
  dotnet build src/Braidly.Desktop -c Release -nologo -v q >/dev/null
  app=(dotnet src/Braidly.Desktop/bin/Release/net10.0/Braidly.dll)
fi
echo "load average (15 cores) before: $(cut -d' ' -f1 /proc/loadavg)"
for i in $(seq 0 "$runs"); do
  d=$(mktemp -d)
  out=$(xvfb-run -a -s "-screen 0 1080x1920x24" "${app[@]}" --data-dir "$d" --quit-after 2.5 2>&1)
  first=$(grep -o 'first frame after [0-9]* ms' <<<"$out" | grep -o '[0-9]*' || echo "?")
  level=$(grep -o 'first level frame after [0-9]* ms' <<<"$out" | grep -o '[0-9]*' || echo "?")
  rm -rf "$d"
  if [ "$i" -eq 0 ]; then echo "cold run: first frame $first ms, first level frame $level ms"; continue; fi
  echo "run $i: first frame $first ms, first level frame $level ms"
done
echo "load average (15 cores) after: $(cut -d' ' -f1 /proc/loadavg)"
