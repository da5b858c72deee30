#!/usr/bin/env bash
# The frame time of the clan match with 40 in the room, in the window: 39 players of the game's own clients
# (Velto.Bench.Services clan-window: accounts, the clan room, a ship each flying and switching its laser) and
# the whole server; this window registers on the clan screen as a person would (xdotool), starts, and only
# the clan match's frames are counted (--bench-scene), in rounds alternating with the bare Raylib floor, at
# 1280×720 under Xvfb.
# Usage: bench/clan-window.sh [FRAMES] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/floor-setup.sh bench/Velto.Bench.RenderFloor "$@"
dotnet build -c Release bench/Velto.Bench.Services >/dev/null
source bench/window-setup.sh
for round in $(seq "$rounds"); do
    floor_round
    rm -f "$data/ports.txt"
    dotnet bench/Velto.Bench.Services/bin/Release/net10.0/Velto.Bench.Services.dll clan-window 600 "$data/ports.txt" > "$data/bots.txt" 2>&1 & bots=$!
    for _ in $(seq 300); do [ -s "$data/ports.txt" ] && break; sleep 1; done
    read -r http rooms chat < "$data/ports.txt"
    VELTO_SERVICES_URL="http://127.0.0.1:$http/" VELTO_ROOMS_PORT=$rooms VELTO_CHAT_PORT=$chat \
        dotnet src/Velto/bin/Release/net10.0/Velto.dll --scene clanlogin --seed 7 --data-dir "$data" \
        --bench-frames "$frames" --bench-scene clanmatch > "$data/game.txt" 2>&1 & game=$!
    # The form answers once the identity service is up; each field is clicked, then typed into.
    for _ in $(seq 60); do sleep 1; grep -q "ID initialized" "$data/game.txt" && break; done
    sleep 1
    xdotool mousemove 640 215 click 1; sleep 0.5; xdotool type --delay 100 "window pilot $round"; sleep 0.5
    xdotool mousemove 640 280 click 1; sleep 0.5; xdotool type --delay 100 "correct horse"; sleep 0.5
    import -window root "$data/form.png" 2>/dev/null || true
    xdotool mousemove 840 350 click 1
    # The start button, once the account is in (its key would go into the password field).
    for _ in $(seq 60); do sleep 2; xdotool mousemove 640 446 click 1; grep -q "scene \"clanmatch\"" "$data/game.txt" 2>/dev/null && break; done
    grep -q "scene \"clanmatch\"" "$data/game.txt" || kill $game
    wait $game || true
    grep '^velto clanmatch' "$data/game.txt" | tee -a "$out" || tail -3 "$data/game.txt"
    kill $bots 2>/dev/null; wait $bots 2>/dev/null || true
done
printf '\n%-24s %10s %10s\n' "" mean p99
printf '%-24s %7s ms %7s ms\n' floor $(median '^floor:')
printf '%-24s %7s ms %7s ms\n' "clan match, 40 in room" $(median '^velto clanmatch')
