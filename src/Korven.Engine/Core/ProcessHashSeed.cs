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
            if (HashCode.Combine(1, 2) == ExpectedCombineOfOneAndTwo()) return true;
            problem = "HashCode ignores the pinned seed on this runtime";
            return false;
        }
        catch (Exception e) when (e is MissingFieldException or MissingMemberException or FieldAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    // HashCode.Combine(1, 2) under the pinned seed, worked out independently (xxHash32 as the
    // runtime applies it), so a runtime that folded the old seed into code shows up here
    private static int ExpectedCombineOfOneAndTwo()
    {
        const uint prime2 = 2246822519U, prime3 = 3266489917U, prime4 = 668265263U, prime5 = 374761393U;
        static uint Queue(uint hash, uint value) => System.Numerics.BitOperations.RotateLeft(hash + value * prime3, 17) * prime4;
        var hash = Seed + prime5 + 8;
        hash = Queue(Queue(hash, 1), 2);
        hash ^= hash >> 15;
        hash *= prime2;
        hash ^= hash >> 13;
        hash *= prime3;
        hash ^= hash >> 16;
        return (int)hash;
    }
}
