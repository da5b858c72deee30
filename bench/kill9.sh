#!/usr/bin/env bash
# Kills the real program 1,000 times at random moments while it buys, exchanges and wins, and checks every
# start after it, and kills the starts that finish a journal while they replay it: corrupt files, lost or
# gained value and failed starts must all be 0. About fifteen minutes.
# Not part of .ci/run. Usage: bench/kill9.sh [KILLS] [SEED]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Velto -v q -nologo >/dev/null
exec python3 bench/kill9.py src/Velto/bin/Release/net10.0/Velto.dll "${1:-1000}" "${2:-12}"
