#!/usr/bin/env bash
# The frame time of a match of three in the window: two headless players and the rooms server
# (Velto.Bench.Match bots) wait in a room, this window joins it from the lobby as a person would (xdotool),
# the match starts with its 14 enemies firing, and only the match's frames are counted (--bench-scene), in
# rounds alternating with the bare Raylib floor, at 1280×720 under Xvfb.
# Usage: bench/match-window.sh [FRAMES] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor-setup.sh bench/Velto.Bench.RenderFloor "$@"
dotnet build -c Release bench/Velto.Bench.Match >/dev/null
source bench/window-setup.sh
for round in $(seq "$rounds"); do
    floor_round
    rm -f "$data/room.txt"
    dotnet bench/Velto.Bench.Match/bin/Release/net10.0/Velto.Bench.Match.dll bots 120 "$data/room.txt" >/dev/null 2>&1 & bots=$!
    for _ in $(seq 60); do [ -s "$data/room.txt" ] && break; sleep 1; done
    read -r port room http < "$data/room.txt"
    VELTO_SERVICES_URL="http://127.0.0.1:$http/" VELTO_ROOMS_PORT=$port dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene lobby --seed 7 --data-dir "$data" \
        --bench-frames "$frames" --bench-scene multiplayerscene > "$data/game.txt" 2>&1 & game=$!
    sleep 8
    xdotool mousemove 580 460 click 1; sleep 0.5; xdotool type --delay 120 "$room"; sleep 0.5; xdotool mousemove 800 460 click 1
    # A round that never reaches the match (no server, the lobby moved) ends rather than waiting for ever.
    for _ in $(seq 60); do sleep 1; grep -q 'scene "multiplayerscene"' "$data/game.txt" && break; done
    grep -q 'scene "multiplayerscene"' "$data/game.txt" || kill $game
    wait $game || true
    grep '^velto multiplayerscene' "$data/game.txt" | tee -a "$out" || tail -3 "$data/game.txt"
    kill $bots 2>/dev/null; wait $bots 2>/dev/null || true
done
printf '\n%-18s %10s %10s\n' "" mean p99
printf '%-18s %7s ms %7s ms\n' floor $(median '^floor:')
printf '%-18s %7s ms %7s ms\n' "match of three" $(median '^velto multiplayerscene')
