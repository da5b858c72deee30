# Shared by the benches a person's input drives, sourced after floor-setup.sh: a display of their own at
# 1280×720 (xdotool reaches only the window on it), gone when the script ends, and floor_round, one round of
# the bare Raylib floor appended to the rounds' output.
floor=bench/Velto.Bench.RenderFloor/bin/Release/net10.0/Velto.Bench.RenderFloor.dll
display=:$((200 + RANDOM % 500))
Xvfb $display -screen 0 1280x720x24 >/dev/null 2>&1 & xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1
export DISPLAY=$display
floor_round() { dotnet $floor floor "$frames" 1 2>/dev/null | grep 'floor, a DrawMesh' | sed 's/.*floor, a DrawMesh each: */floor: /' | tee -a "$out"; }
