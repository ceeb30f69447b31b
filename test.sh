#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need when it is missing (as root: Xvfb and Mesa for
# the window smoke test, Chromium for the operator console, PostgreSQL on loopback for the reward service), then
# prints "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"

log() { echo "test.sh: $*" >&2; }

if [ "$(id -u)" -eq 0 ]; then
  need=()
  command -v xvfb-run >/dev/null || need+=(xvfb xauth)
  [ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri libglx-mesa0)
  dpkg -s libasound2 >/dev/null 2>&1 || need+=(libasound2)
  [ -x /usr/bin/chromium ] || need+=(chromium)   # the operator console's browser tests (Playwright drives it; it downloads nothing)
  if [ ${#need[@]} -gt 0 ]; then
    log "installing ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >&2 && apt-get install -y -qq "${need[@]}" >&2 || log "could not install ${need[*]}"
  fi
  if [ -z "${BRAIDLY_TEST_PG:-}" ]; then
    if pg=$(bash .ci/setup-postgres.sh); then eval "$pg"; export BRAIDLY_TEST_PG; else log "PostgreSQL not available: its cases are skipped"; fi
  fi
else
  log "not root: nothing installed; missing Xvfb or PostgreSQL make their tests skip"
fi

results=TestResults
rm -rf "$results"
dotnet build Braidly.sln -c Release -nologo -v q >&2 || { echo "0 passed, 1 failed"; exit 1; }
dotnet test Braidly.sln -c Release --no-build --logger "trx" --results-directory "$results" "$@" >&2
status=$?

passed=0; failed=0
for f in "$results"/*.trx; do
  [ -e "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")
  fl=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${fl:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
