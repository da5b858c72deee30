#!/usr/bin/env bash
# The master's match frame with three players and 14 firing enemies, headless and on one core (every game,
# the server and the network threads share it), and what each client sends and receives a second.
# Usage: bench/match-frame.sh [SECONDS] [CORE]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Velto.Bench.Match -c Release -v q --nologo >/dev/null
taskset -c "${2:-0}" dotnet bench/Velto.Bench.Match/bin/Release/net10.0/Velto.Bench.Match.dll frame "${1:-30}"
