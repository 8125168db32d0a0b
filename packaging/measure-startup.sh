#!/usr/bin/env bash
# Measures start-up with and without ReadyToRun: publishes both ways, then alternates runs of
# "--frames 1 --screenshot" (process start to the first frame written) under one Xvfb server and
# prints the median and fastest wall and CPU seconds of each.
#
#   packaging/measure-startup.sh [RUNS]      (default 10 runs of each)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-10}
work=$(mktemp -d)
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for mode in true false; do
  dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r linux-x64 --self-contained true \
    -p:PublishReadyToRun=$mode -o "$work/r2r-$mode" -v quiet -nologo >/dev/null
done
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
sleep 1
for i in $(seq "$runs"); do
  for mode in false true; do
    data=$(mktemp -d -p "$work")
    DISPLAY=$display /usr/bin/time -f "$mode %e %U %S" -a -o "$work/times" \
      "$work/r2r-$mode/eggbloom" --data-dir "$data" --ads off --frames 1 --screenshot "$data/s.png" >/dev/null 2>&1
  done
done
median() { sort -n | awk '{ v[NR] = $1 } END { printf "%.2f s (fastest %.2f s)", v[int((NR + 1) / 2)], v[1] }'; }
for mode in false true; do
  wall=$(awk -v m=$mode '$1 == m { print $2 }' "$work/times" | median)
  cpu=$(awk -v m=$mode '$1 == m { print $3 + $4 }' "$work/times" | median)
  echo "ReadyToRun=$mode: wall median $wall, CPU median $cpu, $runs runs"
done
echo "publish size: $(du -sh "$work/r2r-false" | cut -f1) without, $(du -sh "$work/r2r-true" | cut -f1) with ReadyToRun"
