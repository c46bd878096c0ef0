#!/usr/bin/env bash
# Runs the game benches built from an older commit and from this tree, alternately, so both sides
# see the same machine load. The old side is a detached worktree under /tmp with this tree's game
# benches (bench/Korven.Bench/Game) copied in and a small entry point for them; they use only public
# hooks and one reflected field, so they build against an older engine.
# Usage: bench/compare.sh <old-commit> <rounds> <game | level-change> [arguments...]
# NEW_EXTRA="--window-physics" adds arguments to the new side only (the old window stepped
# physics deterministically on one thread, which is what the old side does without the flag).
set -euo pipefail
old=$(git rev-parse --short "$1"); rounds=$2; shift 2
here=$(git rev-parse --show-toplevel)
dir=/tmp/korven-bench-old-$old
[ -d "$dir" ] || git worktree add --detach "$dir" "$old" >/dev/null
git -C "$dir" checkout -q -- bench && git -C "$dir" clean -qfd bench
mkdir -p "$dir/bench/Korven.Bench/Game"
for f in AllocationSampler BenchGame GameFrameBench JitWatch LevelChangeBench RawCopy SpikeProbe StepTimer; do
  cp "$here/bench/Korven.Bench/Game/$f.cs" "$dir/bench/Korven.Bench/Game/"
done
cat > "$dir/bench/Korven.Bench/Program.cs" <<'CS'
namespace KORVEN.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // pin the hash seed as the new side does, where the old engine has the call, so each side plays one game
        var pin = System.Type.GetType("KORVEN.Engine.Core.ProcessHashSeed, Korven.Engine")?.GetMethod("TryPin");
        var pinArgs = new object?[] { null };
        if (pin is null || pin.Invoke(null, pinArgs) is not true) System.Console.Error.WriteLine($"old side: hash seed not fixed ({pinArgs[0] ?? "no pin in this engine"}); its runs may differ");
        return args.FirstOrDefault() switch
        {
            "game" => Game.GameFrameBench.Run(args),
            "level-change" => Game.LevelChangeBench.Run(args),
            _ => 1,
        };
    }
}
CS
dotnet build "$dir/bench/Korven.Bench" -c Release -v q 2>&1 | grep -E " error " | sort -u || true
dotnet build "$here/bench/Korven.Bench" -c Release -v q >/dev/null
for r in $(seq 1 "$rounds"); do
  echo "=== round $r: old ($old)"; dotnet "$dir/bench/Korven.Bench/bin/Release/net10.0/Korven.Bench.dll" "$@"
  echo "=== round $r: new ($(git -C "$here" rev-parse --short HEAD))"; dotnet "$here/bench/Korven.Bench/bin/Release/net10.0/Korven.Bench.dll" "$@" ${NEW_EXTRA:-}
done
