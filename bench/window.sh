#!/usr/bin/env bash
# The game in a window under Xvfb at 540 x 960, uncapped: frames per second on a four-rope level with the main
# screen up (the app logs them when it quits), and the peak resident memory of the whole run (/usr/bin/time -v).
# By default the game runs as it is played, with its embedded reward service; --offline leaves the service out;
# --whole-frames draws every frame whole (nothing kept: neither what lies under a page nor the scene under the UI), to compare.
# --screen NAME opens that screen of the --open list over the level and counts the frames from its opening;
# --screen all runs once for each screen of the list (with the reward service, which its pages need) and ends with
# the slowest. Each run prints the frame rate and the CPU time a frame (every thread of the app: on llvmpipe the
# pixel work of Mesa's raster threads), which a loaded machine sways less than the frame rate.
# Usage: bench/window.sh [--offline] [--whole-frames] [--screen NAME|all] [SECONDS] [LEVEL]   (default 12 s of play on the first four-rope level)
# Targets: at least 120 frames per second, at most 250 MB.
set -euo pipefail
cd "$(dirname "$0")/.."
service=()
whole=()
screen=()
while [ $# -gt 0 ]; do
  case "$1" in
    --offline) service=(--offline); shift ;;
    --whole-frames) whole=(--whole-frames); shift ;;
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
# One run: prints the frame line, the peak memory and the load.
measure() {
  local d load_before load_after fps rss
  d=$(mktemp -d)
  load_before=$(cut -d' ' -f1 /proc/loadavg)
  /usr/bin/time -v -o "$d/time.txt" xvfb-run -a -s "-screen 0 540x960x24" \
    dotnet "$app" --data-dir "$d/data" ${service[@]+"${service[@]}"} ${whole[@]+"${whole[@]}"} "$@" --level "$level" --width 540 --height 960 --uncapped \
    --quit-after "$seconds" >"$d/out.txt" 2>&1 || { tail -20 "$d/out.txt" >&2; rm -rf "$d"; return 1; }
  load_after=$(cut -d' ' -f1 /proc/loadavg)
  fps=$(grep -o 'frames: .*' "$d/out.txt" | tail -1 || true)
  # xvfb-run waits for the app, so the peak of the largest process (the app) is the maximum resident set reported
  rss=$(grep 'Maximum resident set size' "$d/time.txt" | grep -o '[0-9]*$')
  rm -rf "$d"
  echo "level $level${2:+, screen $2}, $seconds s, 540x960 uncapped, ${service[*]:-with the reward service}: ${fps:-no frame timing logged}"
  echo "peak resident memory: $((rss / 1024)) MiB ($((rss * 1024 / 1000000)) MB)"
  echo "load average (15 cores): $load_before before, $load_after after"
}
if [ "${screen[1]:-}" = all ]; then
  summary=$(mktemp)
  for name in $(dotnet "$app" --list-screens); do
    out=$(measure --open "$name")
    line="$(echo "$out" | head -1); load $(echo "$out" | tail -1 | grep -o '[0-9.]* before, [0-9.]* after')"
    echo "$line"
    echo "$line" >>"$summary"
  done
  echo "slowest: $(sort -t, -k6 -n "$summary" | head -1)"
  rm -f "$summary"
else
  measure ${screen[@]+"${screen[@]}"}
fi
