#!/usr/bin/env bash
# Start-up times of one or more builds, alternating, so the load of a shared machine falls on all alike.
# Usage: bench/startup-times.sh ROUNDS DIR...   (each DIR holds a built Thessarine.dll with a content/ folder above it)
# Each round and build: "first" = new data folder and empty per-user cache, "later" = the same folder again,
# "fresh" = a new data folder with the per-user cache kept. Window: the game's own "first frame was drawn"
# log line, under Xvfb; headless: wall time of a whole --headless --frames 1 process.
set -euo pipefail
rounds=$1; shift
tmp=${TMPDIR:-/tmp}/thessarine-startup
run() { # dir kind data cache
  local w s h
  w=$(XDG_CACHE_HOME=$4-w xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$1/Thessarine.dll" --frames 3 --data-dir "$3-w" 2>&1 \
      | grep -o 'drawn [0-9]* ms' | grep -o '[0-9]*' || echo "?")
  s=$(date +%s%N)
  XDG_CACHE_HOME=$4-h dotnet "$1/Thessarine.dll" --headless --frames 1 --data-dir "$3-h" >/dev/null 2>&1 || true
  h=$(( ($(date +%s%N) - s) / 1000000 ))
  echo "$r $1 $2 window=${w}ms headless=${h}ms"
}
for r in $(seq 1 "$rounds"); do
  i=0
  for dir in "$@"; do
    i=$((i + 1)); d=$tmp/data-$i; c=$tmp/cache-$i
    rm -rf "$d"-* "$c"-*; run "$dir" first "$d" "$c"
    run "$dir" later "$d" "$c"
    rm -rf "$d"-*; run "$dir" fresh "$d" "$c"
  done
done
