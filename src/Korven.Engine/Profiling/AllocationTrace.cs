namespace KORVEN.Engine.Profiling;

/// <summary>
/// Which calls of a frame allocated, for tracking down allocation in play. Off by default; while
/// <see cref="Enabled"/>, the host's component calls, routine resumes, system phases and physics
/// step stages each record the bytes the owning thread allocated inside them, when more than zero.
/// Records go into a fixed array and keep only the label and the owner's reference, so recording
/// allocates nothing itself; names are formatted only when read. Calls nest: an outer record's bytes
/// include its inner ones, which are recorded first with a greater <see cref="Entry.Depth"/>. Only
/// the thread that made the trace records (the window's physics thread does not); clear it each frame.
/// </summary>
public sealed class AllocationTrace
{
    public const int Capacity = 1024;

    private readonly Entry[] _entries = new Entry[Capacity];
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private int _depth;

    public readonly record struct Entry(string What, object? Owner, long Bytes, int Depth);

    public bool Enabled { get; set; }

    /// <summary>Records kept since the last <see cref="Clear"/> (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Records that did not fit since the last <see cref="Clear"/>.</summary>
    public int Dropped { get; private set; }

    public Entry this[int index] => index >= 0 && index < Count
        ? _entries[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"AllocationTrace has {Count} records; record {index} was asked for.");

    /// <summary>Opens a call: the mark to give <see cref="End"/> (0 and no effect while off or on another thread).</summary>
    public long Begin()
    {
        if (!Enabled || Environment.CurrentManagedThreadId != _thread) return 0;
        _depth++;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes a call opened by <see cref="Begin"/>, recording what it allocated if anything.</summary>
    public void End(long mark, string what, object? owner = null)
    {
        if (mark == 0 || Environment.CurrentManagedThreadId != _thread) return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        _depth = Math.Max(0, _depth - 1);
        if (!Enabled || bytes <= 0) return;
        if (Count == Capacity) { Dropped++; return; }
        _entries[Count++] = new Entry(what, owner, bytes, _depth);
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, Count);
        Count = 0;
        Dropped = 0;
    }
}
