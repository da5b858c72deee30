#!/usr/bin/env bash
# Frame time of the 3D showcase (150 ships, 60 beams, 20 explosions, the minimap camera) against bare
# Raylib loops drawing the same meshes, beams and billboards: one with a DrawMesh per mesh, one instanced
# unlit, and one as the game draws (instanced with the game's lit shader, what the camera cannot see left out).
# Each counts every frame from the first, as the game's own count does.
# All at 1280×720 in one Xvfb session, without vsync. Usage: bench/render-floor.sh [FRAMES] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor-setup.sh bench/Velto.Bench.RenderFloor "$@"
floor=bench/Velto.Bench.RenderFloor/bin/Release/net10.0/Velto.Bench.RenderFloor.dll
# Rounds alternate, so that a busy moment of the machine shows up as a round that disagrees; the medians
# of the rounds are compared at the end.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    for round in \$(seq $rounds); do
        dotnet $floor floor $frames 1 2>/dev/null | grep 'floor, a DrawMesh'
        dotnet $floor batched $frames 1 2>/dev/null | grep 'floor, instanced'
        dotnet $floor lit $frames 1 2>/dev/null | grep 'floor, lit and culled'
        dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene rendertest --bench-frames $frames --data-dir $data 2>/dev/null
    done" | tee "$out"
read -r plain_mean plain_p99 < <(median "floor, a DrawMesh")
read -r batched_mean batched_p99 < <(median "floor, instanced")
read -r lit_mean lit_p99 < <(median "floor, lit and culled")
read -r velto_mean velto_p99 < <(median "^velto")
awk -v pm="$plain_mean" -v pp="$plain_p99" -v bm="$batched_mean" -v bp="$batched_p99" -v lm="$lit_mean" -v lp="$lit_p99" -v vm="$velto_mean" -v vp="$velto_p99" 'BEGIN {
    printf "median of rounds: velto mean %.2f ms (p99 %.2f); floor with a DrawMesh each %.2f ms (p99 %.2f), velto/floor %.2f; instanced floor %.2f ms (p99 %.2f), velto/floor %.2f; lit culled floor %.2f ms (p99 %.2f), velto/floor %.2f (p99 %.2f)\n", vm, vp, pm, pp, vm / pm, bm, bp, vm / bm, lm, lp, vm / lm, vp / lp }'
