#!/usr/bin/env bash
# Walks every level of Stage.json in the window (--walk: the level's stored solution played by taps, through its win,
# the win red packet, its video and the result window to the next level), several at a time under Xvfb, and prints
# which won. A walk that stops before the win names the step it waited for.
# Usage: bench/walk-all.sh [--jobs N] [--size WxH] [LEVEL ...]   (default: 4 at a time, 540x960, every level)
set -uo pipefail
cd "$(dirname "$0")/.."
jobs=4 size=540x960 levels=()
while [ $# -gt 0 ]; do
  case "$1" in
    --jobs) jobs="$2"; shift 2 ;;
    --size) size="$2"; shift 2 ;;
    -h|--help) sed -n '2,5p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) levels+=("$1"); shift ;;
  esac
done
[ ${#levels[@]} -gt 0 ] || mapfile -t levels < <(python3 -c 'import json; [print(r["Level"]) for r in json.load(open("assets/StreamingAssets/Stage.json"))["data"]]')
if ! command -v xvfb-run >/dev/null; then
  [ "$(id -u)" -eq 0 ] || { echo "needs Xvfb (apt-get install xvfb xauth)" >&2; exit 1; }
  { apt-get install -y -qq xvfb xauth || { apt-get update -qq && apt-get install -y -qq xvfb xauth; }; } >/dev/null
fi
dotnet build src/Braidly.Desktop -c Release -nologo -v q >/dev/null || exit 1
export app=src/Braidly.Desktop/bin/Release/net10.0/Braidly.dll width=${size%x*} height=${size#*x}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export work

walk_one() {
  local level=$1 d="$work/$1"
  mkdir -p "$d"
  xvfb-run -a -s "-screen 0 ${width}x${height}x24" dotnet "$app" --data-dir "$d/data" --level "$level" \
    --width "$width" --height "$height" --walk "$d/shots" --quit-after 240 >"$d/out.txt" 2>&1
  local rc=$?
  if [ $rc -eq 0 ]; then echo "level $level: won"
  elif grep -q "walk: [0-9]* win$" "$d/data/logs/braidly.log" 2>/dev/null; then
    echo "level $level: won, then the walk stopped: $(grep -o 'walk failed: .*' "$d/out.txt" | head -1)"
  else echo "level $level: NOT WON ($(grep -o 'walk failed: .*' "$d/out.txt" | head -1 || echo "exit $rc"))"
  fi
}
export -f walk_one

start=$(date +%s)
load_before=$(cut -d' ' -f1 /proc/loadavg)
printf '%s\n' "${levels[@]}" | xargs -P "$jobs" -I{} bash -c 'walk_one {}' | sort -t' ' -k2 -n | tee "$work/results.txt"
won=$(grep -c ': won$' "$work/results.txt")
echo "$won of ${#levels[@]} levels won in the window ($jobs at a time, ${size}, $(( $(date +%s) - start )) s, load $load_before before, $(cut -d' ' -f1 /proc/loadavg) after)"
[ "$(grep -c 'NOT WON' "$work/results.txt")" -eq 0 ]
