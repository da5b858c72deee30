#!/usr/bin/env bash
# What the glow (the bloom pass) costs a frame: each scene in the window with the glow and without it
# (VELTO_GLOW=0), at 1280×720 in one Xvfb session, without vsync, in rounds that alternate the two, so a busy
# moment of the machine shows up as a round that disagrees. The table gives each scene's median mean and p99
# over the rounds, with and without, and the p99's spread (lowest to highest).
# Usage: bench/glow-cost.sh [FRAMES] [ROUNDS] [SCENE...]
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
rounds="${2:-3}"
shift $(( $# < 2 ? $# : 2 ))
scenes=(menu level8 battletest)
[ $# -gt 0 ] && scenes=("$@")
dotnet build -c Release src/Velto >/dev/null
data="$(mktemp -d)"
out="$data/rounds.txt"
echo 10 > "$data/level.txt"
touch "$data/story.txt"
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    for round in \$(seq $rounds); do
        for scene in ${scenes[*]}; do
            for glow in 0 1; do
                VELTO_GLOW=\$glow dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene \$scene --bench-frames $frames --seed 7 --data-dir $data 2>/dev/null \
                    | tail -1 | sed \"s/^velto /glow=\$glow /\"
            done
        done
    done" | tee "$out"
printf '\n%-12s %6s %10s %10s %18s\n' scene glow mean p99 "p99 spread"
for name in "${scenes[@]}"; do
    for glow in 0 1; do
        grep "^glow=$glow $name:" "$out" | sed 's/.*mean \([0-9.]*\) ms, p99 \([0-9.]*\) ms.*/\1 \2/' | awk -v n="$name" -v g="$glow" '
            {m[NR]=$1; p[NR]=$2} END {
                for (a = 2; a <= NR; a++) for (b = a; b > 1 && m[b-1] > m[b]; b--) { t = m[b]; m[b] = m[b-1]; m[b-1] = t }
                for (a = 2; a <= NR; a++) for (b = a; b > 1 && p[b-1] > p[b]; b--) { t = p[b]; p[b] = p[b-1]; p[b-1] = t }
                i = int((NR+1)/2); printf "%-12s %6s %8.2f ms %8.2f ms %8.2f–%.2f ms\n", n, (g ? "on" : "off"), m[i], p[i], p[1], p[NR]}'
    done
done
