#!/usr/bin/env bash
# Back-to-back headless matches of three games on the real rooms server, at 60 frames a second, with 14
# enemies held in reach and firing: a new room as soon as every ship is out of lives. Prints the server's
# totals, the process's memory and the log lines every 30 s; ends non-zero if any connection was dropped,
# and at once on an error line in any game's log. Not part of .ci/run. Usage: bench/match-soak.sh [MINUTES]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Velto.Bench.Match -c Release -v q --nologo >/dev/null
dotnet bench/Velto.Bench.Match/bin/Release/net10.0/Velto.Bench.Match.dll soak "${1:-10}"
