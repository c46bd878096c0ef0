#!/usr/bin/env bash
# Runs one benchmark built from an older commit and from this tree, alternately, so both sides see
# the same machine load. The old side is a detached worktree under /tmp with this tree's bench/
# copied in (the benches use only public hooks, so they build against the older engine).
# Usage: bench/compare.sh <old-commit> <rounds> <bench arguments...>
set -euo pipefail
old=$(git rev-parse --short "$1"); rounds=$2; shift 2
here=$(git rev-parse --show-toplevel)
dir=/tmp/korven-bench-old-$old
[ -d "$dir" ] || git worktree add --detach "$dir" "$old" >/dev/null
rm -rf "$dir/bench" && cp -r "$here/bench" "$dir/bench" && rm -rf "$dir/bench/Korven.Bench/bin" "$dir/bench/Korven.Bench/obj"
dotnet build "$dir/bench/Korven.Bench" -c Release -v q >/dev/null
dotnet build "$here/bench/Korven.Bench" -c Release -v q >/dev/null
for r in $(seq 1 "$rounds"); do
  echo "=== round $r: old ($old)"; dotnet "$dir/bench/Korven.Bench/bin/Release/net10.0/Korven.Bench.dll" "$@"
  echo "=== round $r: new ($(git -C "$here" rev-parse --short HEAD))"; dotnet "$here/bench/Korven.Bench/bin/Release/net10.0/Korven.Bench.dll" "$@"
done
