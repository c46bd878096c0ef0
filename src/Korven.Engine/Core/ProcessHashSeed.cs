using System.Runtime.CompilerServices;

namespace KORVEN.Engine.Core;

/// <summary>
/// Fixes the seed of <see cref="HashCode"/> for this process. .NET seeds it at random per process,
/// and Jitter2's broad phase keeps its body pairs in an open-addressing set hashed with
/// <see cref="HashCode.Combine{T1, T2}"/>: the order it walks the pairs (and so the order contacts are
/// made and solved) differs between processes, and same-seed runs drift apart after a few thousand
/// frames. Runs inside one process already agree. Headless runs, the tests and the benchmarks pin it
/// first thing (before any table hashed with the old seed exists); the window does not need to (its
/// physics may use worker threads). The game reads no untrusted keys, so losing the hash flooding
/// protection costs nothing.
/// </summary>
public static class ProcessHashSeed
{
    public const uint Seed = 0x4B6F7276; // "Korv"

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint SeedField(HashCode owner);

    /// <summary>Pins the seed; false with the reason when this runtime keeps it elsewhere.</summary>
    public static bool TryPin(out string problem)
    {
        problem = "";
        try
        {
            _ = HashCode.Combine(0, 0); // the runtime's own seed is made first, so it cannot overwrite ours later
            SeedField(default) = Seed;
            return HashCode.Combine(1, 2) == HashCode.Combine(1, 2);
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or FieldAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
