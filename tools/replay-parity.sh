#!/usr/bin/env bash
# Records each level's autopilot ride headless at 60 frames a second, then plays its replay back at 30, 60 and
# 144 and prints whether every playback ends in the recorded state. Usage: tools/replay-parity.sh [LEVEL...]
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
exe=${RAMPRIDER:-$root/src/RampRider/bin/Release/net10.0/RampRider}
[ -x "$exe" ] || { echo "build first: dotnet build -c Release src/RampRider (or set RAMPRIDER)"; exit 2; }
levels=${*:-$(seq 1 20)}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
field() { grep -o "\"$1\":[^,}]*" | tail -1 | cut -d: -f2 | tr -d '"'; }
echo "| Level | Recorded: state, ride s, steps | 30 fps | 60 fps | 144 fps |"
echo "|---|---|---|---|---|"
for n in $levels; do
  d=$work/$n
  mkdir -p "$d"
  rec=$("$exe" --headless --level "$n" --autopilot --frames 30000 --frame-time 0.0166667 --data-dir "$d" 2>/dev/null | tail -1)
  row="| $n | $(echo "$rec" | field state), $(echo "$rec" | field rideSeconds), $(echo "$rec" | field steps)"
  for ft in 0.0333333 0.0166667 0.0069444; do
    out=$("$exe" --headless --replay "$d/replays/last.replay" --frame-time $ft --frames 40000 --data-dir "$d/play" 2>/dev/null | tail -1)
    m=$(echo "$out" | field replayMatched)
    row="$row | ${m:-error}"
  done
  echo "$row |"
done
