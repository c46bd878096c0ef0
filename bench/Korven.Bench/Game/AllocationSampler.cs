using System.Diagnostics.Tracing;

namespace KORVEN.Bench.Game;

/// <summary>
/// The runtime's allocation samples (one per ~100 KB allocated), by type name, so a bench can say what
/// a heavy frame allocated. Samples arrive on a runtime thread; read them after the frame.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly object _gate = new();
    private readonly List<string> _types = new();
    private readonly Dictionary<string, int> _total = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload![i] is not string type) return;
        lock (_gate)
        {
            if (_types.Count < 64) _types.Add(type);
            _total[type] = _total.GetValueOrDefault(type) + 1;
        }
    }

    /// <summary>The most sampled types over the whole run (each sample stands for about 100 KB).</summary>
    public string Totals(int count)
    {
        lock (_gate) return string.Join(", ", _total.OrderByDescending(p => p.Value).Take(count).Select(p => $"{p.Key} x{p.Value}"));
    }

    /// <summary>The sampled types since the last call, most frequent first.</summary>
    public string Take()
    {
        lock (_gate)
        {
            if (_types.Count == 0) return "";
            var s = string.Join(", ", _types.GroupBy(t => t).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key} x{g.Count()}"));
            _types.Clear();
            return s;
        }
    }
}
