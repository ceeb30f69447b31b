#!/usr/bin/env bash
# The game in a window under Xvfb at 540 x 960, uncapped: frames per second on a four-rope level with the main
# screen up (the app logs them when it quits), and the peak resident memory of the whole run (/usr/bin/time -v).
# By default the game runs as it is played, with its embedded reward service; --offline leaves the service out.
# --screen NAME opens that screen of the --open list over the level and counts the frames from its opening.
# Usage: bench/window.sh [--offline] [--screen NAME] [SECONDS] [LEVEL]   (default 12 s of play on the first four-rope level)
# Targets: at least 120 frames per second, at most 250 MB.
set -euo pipefail
cd "$(dirname "$0")/.."
service=()
screen=()
while [ $# -gt 0 ]; do
  case "$1" in
    --offline) service=(--offline); shift ;;
    --screen) screen=(--open "$2"); shift 2 ;;
    *) break ;;
  esac
done
seconds="${1:-12}"
level="${2:-$(python3 -c 'import json; print(next(r["Level"] for r in json.load(open("assets/StreamingAssets/Stage.json"))["data"] if r["RopeNum"] == 4))')}"
need=()
[ -x /usr/bin/time ] || need+=(time)
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
if [ ${#need[@]} -gt 0 ]; then
  [ "$(id -u)" -eq 0 ] || { echo "needs ${need[*]} (apt-get install ${need[*]})" >&2; exit 1; }
  { apt-get install -y -qq "${need[@]}" || { apt-get update -qq && apt-get install -y -qq "${need[@]}"; }; } >/dev/null
fi
dotnet build src/Braidly.Desktop -c Release -nologo -v q >/dev/null
app=src/Braidly.Desktop/bin/Release/net10.0/Braidly.dll
d=$(mktemp -d)
trap 'rm -rf "$d"' EXIT
load_before=$(cut -d' ' -f1 /proc/loadavg)
/usr/bin/time -v -o "$d/time.txt" xvfb-run -a -s "-screen 0 540x960x24" \
  dotnet "$app" --data-dir "$d/data" "${service[@]}" "${screen[@]}" --level "$level" --width 540 --height 960 --uncapped \
  --quit-after "$seconds" >"$d/out.txt" 2>&1 || { tail -20 "$d/out.txt" >&2; exit 1; }
load_after=$(cut -d' ' -f1 /proc/loadavg)
fps=$(grep -o 'frames: .*' "$d/out.txt" | tail -1 || true)
# xvfb-run waits for the app, so the peak of the largest process (the app) is the maximum resident set reported
rss=$(grep 'Maximum resident set size' "$d/time.txt" | grep -o '[0-9]*$')
echo "level $level${screen[1]:+, screen ${screen[1]}}, $seconds s, 540x960 uncapped, ${service[*]:-with the reward service}: ${fps:-no frame timing logged}"
echo "peak resident memory: $((rss / 1024)) MiB ($((rss * 1024 / 1000000)) MB)"
echo "load average (15 cores): $load_before before, $load_after after"
