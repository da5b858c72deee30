#!/usr/bin/env bash
# The battle (1x, 10x, 100x) and the physics step (spread, piled) beside bare-Jitter2 floors doing the same
# work, in alternating rounds, on one pinned core. Usage: bench/physics-floors.sh [battle|physics|both] [ROUNDS] [CORE]
set -euo pipefail
cd "$(dirname "$0")/.."
which="${1:-both}"
rounds="${2:-7}"
core="${3:-2}"
dotnet build -c Release bench/Velto.Bench >/dev/null
bench=bench/Velto.Bench/bin/Release/net10.0/Velto.Bench.dll
# The runtime holds back optimised code while new code keeps being compiled, which a battle does for
# seconds: without this the first dozen rounds time unoptimised code, two to four times slower.
export DOTNET_TC_CallCountingDelayMs=0
for part in battle physics; do
    if [ "$which" = both ] || [ "$which" = "$part" ]; then taskset -c "$core" dotnet "$bench" floors "$part" "$rounds"; fi
done
