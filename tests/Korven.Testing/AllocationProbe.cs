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

    /// <summary>
    /// The least bytes of up to <paramref name="tries"/> runs of a scenario that builds its own world and
    /// returns what its one measured window allocated. For work only a first window can show (a list's
    /// first growth), where a second window on the same world would pass by itself: the fault shows in
    /// every fresh world, a one-off of the runtime in one at most.
    /// </summary>
    public static long LeastOfFresh(int tries, Func<long> scenario)
    {
        var least = long.MaxValue;
        for (var i = 0; i < tries && least != 0; i++) least = Math.Min(least, scenario());
        return least;
    }
}
