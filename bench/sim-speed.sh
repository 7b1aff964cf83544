#!/usr/bin/env bash
# Headless simulator speed: this tree against an older build, in the same run, alternating, on one core.
# Usage: bench/sim-speed.sh [BASE_COMMIT (default 447b7b8)] [GAMES (default 1000)] [ROUNDS (default 3)] [CORE (default 2)]
# Builds both in Release (the base as a git worktree under /tmp), then runs them one after the other ROUNDS
# times, each pinned to CORE with taskset, and prints every run's games per second and each side's median.
set -euo pipefail
base=${1:-447b7b8}
games=${2:-1000}
rounds=${3:-3}
core=${4:-2}
here=$(cd "$(dirname "$0")/.." && pwd)
base_dir=/tmp/spadework-sim-base-$(git -C "$here" rev-parse --short "$base")

if [ ! -d "$base_dir" ]; then
  git -C "$here" worktree add --detach "$base_dir" "$base" >/dev/null
fi
echo "building this tree ($here) and the base ($base at $base_dir)..."
dotnet build "$here/tools/Simulate" -c Release -nologo -v q >/dev/null
# The base never changes: built once, then reused (several runs at once must not build it together).
if [ -z "$(find "$base_dir/tools/Simulate/bin/Release" -name Simulate.dll 2>/dev/null | head -1)" ]; then
  dotnet build "$base_dir/tools/Simulate" -c Release -nologo -v q >/dev/null
fi

# Run copies, so a build in either tree during the run changes nothing measured.
copies=$(mktemp -d)
trap 'rm -rf "$copies"' EXIT
copy() { local bin; bin=$(dirname "$(find "$1/tools/Simulate/bin/Release" -name Simulate.dll | head -1)"); cp -r "$bin" "$copies/$2"; echo "$copies/$2/Simulate.dll"; }
ours=$(copy "$here" this)
theirs=$(copy "$base_dir" base)

run() {
  local data
  data=$(mktemp -d)
  SPADEWORK_DATA_DIR=$data taskset -c "$core" dotnet "$1" --games "$games" --seed 1 \
    | sed -n 's/.*games_per_second=\([0-9.]*\).*/\1/p'
  rm -rf "$data"
}

ours_all=()
theirs_all=()
for i in $(seq 1 "$rounds"); do
  b=$(run "$theirs"); theirs_all+=("$b")
  o=$(run "$ours"); ours_all+=("$o")
  echo "round $i: base=$b games/s  this=$o games/s"
done
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
mb=$(median "${theirs_all[@]}")
mo=$(median "${ours_all[@]}")
echo "median: base ($base)=$mb games/s  this=$mo games/s  ratio=$(awk -v o="$mo" -v b="$mb" 'BEGIN {printf "%.2f", o/b}')"
