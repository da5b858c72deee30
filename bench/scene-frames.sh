#!/usr/bin/env bash
# Frame time of every standalone scene in the window (menu, shop, settings, lobby, the ten missions,
# the battle test) beside the bare Raylib floor (Velto.Bench.RenderFloor's loop drawing the same kind of
# meshes, beams and billboards), at 1280×720 in one Xvfb session, without vsync. Rounds alternate the floor
# and the scenes, so a busy moment of the machine shows up as a round that disagrees; the table gives each
# scene's median over the rounds and the spread (lowest to highest) of its p99.
# Usage: bench/scene-frames.sh [FRAMES] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor-setup.sh bench/Velto.Bench.RenderFloor "$@"
floor=bench/Velto.Bench.RenderFloor/bin/Release/net10.0/Velto.Bench.RenderFloor.dll
scenes=(menu shop settings lobby level1 level2 level3 level4 level5 level6 level7 level8 level9 level10 battletest)
echo 10 > "$data/level.txt"
touch "$data/story.txt"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    for round in \$(seq $rounds); do
        dotnet $floor floor $frames 1 2>/dev/null | grep 'floor, a DrawMesh' | sed 's/.*floor, a DrawMesh each: */floor: /'
        for scene in ${scenes[*]}; do
            dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene \$scene --bench-frames $frames --seed 7 --data-dir $data 2>/dev/null | tail -1
        done
    done" | tee "$out"
printf '\n%-12s %10s %10s %18s\n' scene mean p99 "p99 spread"
for name in floor "${scenes[@]}"; do
    pattern="^velto $name:"
    [ "$name" = floor ] && pattern="^floor:"
    grep "$pattern" "$out" | sed 's/.*mean \([0-9.]*\) ms, p99 \([0-9.]*\) ms.*/\1 \2/' | sort -n | awk -v n="$name" '
        {m[NR]=$1; p[NR]=$2} END {
            for (a = 2; a <= NR; a++) for (b = a; b > 1 && p[b-1] > p[b]; b--) { t = p[b]; p[b] = p[b-1]; p[b-1] = t }
            i = int((NR+1)/2); printf "%-12s %8.2f ms %8.2f ms %8.2f–%.2f ms\n", n, m[i], p[i], p[1], p[NR]}'
done
