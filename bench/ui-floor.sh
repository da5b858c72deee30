#!/usr/bin/env bash
# Frame time of the UI showcase against a bare Raylib loop drawing the same rectangles and texts, both at
# 1280×720 in one Xvfb session, without vsync. Usage: bench/ui-floor.sh [FRAMES] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor-setup.sh bench/Velto.Bench.UiFloor "$@"
# Rounds alternate, so that a busy moment of the machine shows up as a round that disagrees; the medians
# of the rounds are compared at the end.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    for round in \$(seq $rounds); do
        dotnet bench/Velto.Bench.UiFloor/bin/Release/net10.0/Velto.Bench.UiFloor.dll $frames 2>/dev/null
        dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene uitest --bench-frames $frames --data-dir $data 2>/dev/null
    done" | tee "$out"
read -r floor_mean floor_p99 < <(median "^raylib floor")
read -r velto_mean velto_p99 < <(median "^velto")
awk -v fm="$floor_mean" -v fp="$floor_p99" -v vm="$velto_mean" -v vp="$velto_p99" 'BEGIN {
    printf "median of rounds: floor mean %.3f ms (p99 %.3f), velto mean %.3f ms (p99 %.3f), velto/floor %.2f\n", fm, fp, vm, vp, vm / fm }'
