#!/usr/bin/env bash
# Frame time of the UI showcase against a bare Raylib loop drawing the same rectangles and texts, both at
# 1280×720 in one Xvfb session, without vsync. Usage: bench/ui-floor.sh [FRAMES]
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
dotnet build -c Release src/Velto >/dev/null
dotnet build -c Release bench/Velto.Bench.UiFloor >/dev/null
data="$(mktemp -d)"
# Three rounds, alternating, so that a busy moment of the machine shows up as a round that disagrees.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    for round in 1 2 3; do
        dotnet bench/Velto.Bench.UiFloor/bin/Release/net10.0/Velto.Bench.UiFloor.dll $frames 2>/dev/null
        dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene uitest --bench-frames $frames --data-dir $data 2>/dev/null
    done"
