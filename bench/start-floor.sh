#!/usr/bin/env bash
# Start-up to the first frame, window and headless, of Velto published plain and with ReadyToRun, beside a
# bare Raylib window and the runtime doing nothing (published the same two ways), in alternating rounds on
# pinned cores (four by default: a player's machine has several), under Xvfb. Usage: bench/start-floor.sh [ROUNDS] [CORES]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-7}"
core="${2:-2-5}"
out="$(mktemp -d)"
for kind in plain r2r; do
    flag=false; [ "$kind" = r2r ] && flag=true
    dotnet publish src/Velto -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=$flag -o "$out/velto-$kind" >/dev/null
    dotnet publish bench/Velto.Bench.StartFloor -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=$flag -o "$out/floor-$kind" >/dev/null
done
data="$(mktemp -d)"
# Milliseconds from the start of the command to its end.
ms() { local t0; t0=$(date +%s%N); taskset -c "$core" "$@" >/dev/null 2>&1 || true; echo $(( ($(date +%s%N) - t0) / 1000000 )); }
xvfb-run -a -s "-screen 0 1280x720x24" bash -c "
    $(declare -f ms); core=$core
    for round in \$(seq $rounds); do
        for kind in plain r2r; do
            echo \"\$kind window floor \$(ms $out/floor-\$kind/Velto.Bench.StartFloor window)\"
            echo \"\$kind window velto \$(ms $out/velto-\$kind/Velto --frames 1 --data-dir $data)\"
            echo \"\$kind headless floor \$(ms $out/floor-\$kind/Velto.Bench.StartFloor)\"
            echo \"\$kind headless velto \$(ms $out/velto-\$kind/Velto --headless --frames 1 --data-dir $data)\"
        done
    done" | tee "$out/rounds.txt"
# Median and spread of each line kind, and velto over its floor.
python3 - "$out/rounds.txt" <<'PY'
import statistics, sys
runs = {}
for line in open(sys.argv[1]):
    kind, mode, who, ms = line.split()
    runs.setdefault((kind, mode, who), []).append(int(ms))
for key, v in sorted(runs.items()):
    print(f"{' '.join(key)}: median {statistics.median(v):.0f} ms, spread {min(v)}-{max(v)} ms")
for kind in ("plain", "r2r"):
    for mode in ("window", "headless"):
        print(f"{kind} {mode}: velto/floor {statistics.median(runs[(kind, mode, 'velto')]) / statistics.median(runs[(kind, mode, 'floor')]):.2f}x")
PY
