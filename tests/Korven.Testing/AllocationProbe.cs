namespace KORVEN.Testing;

/// <summary>
/// Bytes a piece of steady work allocates on this thread. A steady per-frame allocation shows in
/// every window; a one-off (the runtime recompiling a hot method on a busy machine) in one at most,
/// so the quietest of a few windows is what counts.
/// </summary>
public static class AllocationProbe
{
    public static long QuietestOf(int windows, Action work)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows && least != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
