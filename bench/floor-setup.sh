# Shared by the floor benches, sourced as: source bench/floor-setup.sh FLOOR_PROJECT [FRAMES] [ROUNDS]
# Sets frames and rounds, builds Velto and the floor project in Release, makes a fresh data folder with the
# rounds' output file in it, and defines median.
frames="${2:-600}"
rounds="${3:-5}"
dotnet build -c Release src/Velto >/dev/null
dotnet build -c Release "$1" >/dev/null
data="$(mktemp -d)"
out="$data/rounds.txt"
# The medians, over the rounds, of the mean and of the p99 on the output lines that match the pattern $1.
median() { grep "$1" "$out" | sed 's/.*mean \([0-9.]*\) ms, p99 \([0-9.]*\) ms.*/\1 \2/' | sort -n | awk '{m[NR]=$1; p[NR]=$2} END {i=int((NR+1)/2); print m[i], p[i]}'; }
