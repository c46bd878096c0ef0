#!/usr/bin/env bash
# The real game's frame time in a live window (Korven --bench-play: worker-thread physics, no frame
# pacing), an older build and this tree alternately, so both see the same machine load. The old
# build is a detached worktree under /tmp with this tree's LiveBench.cs copied in (so both sides
# measure alike); it must have --bench-play (676a488, the commit that added it, or later).
# Usage: bench/window.sh <old-commit> <rounds> [balls ...]      (balls default: 300 2000)
# FRAMES=N measured frames per run (600); EXTRA="--msaa ..." arguments for both sides.
set -euo pipefail
old=$(git rev-parse --short "$1"); rounds=$2; shift 2
counts=${*:-300 2000}
here=$(git rev-parse --show-toplevel)
dir=/tmp/korven-window-old-$old
[ -d "$dir" ] || git worktree add --detach "$dir" "$old" >/dev/null
git -C "$dir" checkout -q -- src/Korven.Desktop/Bench
cp "$here/src/Korven.Desktop/Bench/LiveBench.cs" "$dir/src/Korven.Desktop/Bench/"
dotnet build "$dir/src/Korven.Desktop" -c Release -v q 2>&1 | grep -E " error " | sort -u || true
dotnet build "$here/src/Korven.Desktop" -c Release -v q 2>&1 | grep -E " error " | sort -u || true
new=$(git -C "$here" rev-parse --short HEAD)
run() { xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$1/src/Korven.Desktop/bin/Release/net10.0/Korven.dll" \
  --bench-play --balls "$2" --frames "${FRAMES:-600}" ${EXTRA:-} 2>/dev/null | grep -v '^\[' ; }
field() { sed -n "s/.* $1=\([0-9.]*\).*/\1/p"; }
results=$(mktemp)
for r in $(seq 1 "$rounds"); do
  for b in $counts; do
    echo "=== round $r, $b balls: old ($old)"; o=$(run "$dir" "$b"); echo "$o"
    echo "=== round $r, $b balls: new ($new)"; n=$(run "$here" "$b"); echo "$n"
    echo "$r $b $(echo "$o" | grep ^LIVE | field mean) $(echo "$o" | grep ^LIVE | field p95) $(echo "$n" | grep ^LIVE | field mean) $(echo "$n" | grep ^LIVE | field p95)" >>"$results"
  done
done
echo
echo "round  balls   old mean  old p95  old fps   new mean  new p95  new fps   new/old mean  new/old p95"
awk '{ printf "%5s  %5s   %8.2f  %7.2f  %7.1f   %8.2f  %7.2f  %7.1f   %12.2f  %11.2f\n", $1, $2, $3, $4, 1000/$3, $5, $6, 1000/$5, $5/$3, $6/$4 }' "$results"
rm -f "$results"
