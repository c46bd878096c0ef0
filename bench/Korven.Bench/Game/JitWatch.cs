using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace KORVEN.Bench.Game;

/// <summary>
/// The runtime's compile events: which methods it compiled, at which tier, on which thread and how long
/// each took, so a slow frame can be matched with the compiles that ran inside it. On-stack replacement
/// ("osr") compiles on the thread that runs the loop, so it stalls that thread; tier-1 compiles run on a
/// background thread. Events arrive late on a runtime thread; read them after the frame.
/// </summary>
public sealed class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly object _gate = new();
    private readonly List<Compile> _compiles = new();
    private readonly Dictionary<(long Thread, ulong Method), DateTime> _started = new();
    private readonly DateTime _utcAtZero = DateTime.UtcNow - Stopwatch.GetElapsedTime(0);
    private readonly int _mainThread = Gettid();

    private readonly record struct Compile(DateTime End, double Ms, bool Main, string Tier, string Name);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || e.PayloadNames is not { } names || e.Payload is not { } payload) return;
        var id = names.IndexOf("MethodID");
        if (id < 0) return;
        var key = (e.OSThreadId, Convert.ToUInt64(payload[id], CultureInfo.InvariantCulture));
        lock (_gate)
        {
            if (name.StartsWith("MethodJittingStarted", StringComparison.Ordinal)) { _started[key] = e.TimeStamp; return; }
            if (!name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || !_started.Remove(key, out var start)) return;
            var flags = Convert.ToUInt32(payload[names.IndexOf("MethodFlags")], CultureInfo.InvariantCulture);
            var type = payload[names.IndexOf("MethodNamespace")] as string;
            var method = payload[names.IndexOf("MethodName")] as string;
            _compiles.Add(new Compile(e.TimeStamp, (e.TimeStamp - start).TotalMilliseconds, e.OSThreadId == _mainThread, TierName((flags >> 7) & 7), $"{type}::{method}"));
        }
    }

    // the optimisation tier the runtime reports in bits 7-9 of a method's flags
    private static string TierName(uint tier) => tier switch
    {
        1 => "min opt",
        2 => "full opt",
        3 => "tier 0",
        4 => "tier 1",
        5 => "osr",
        6 => "tier 1 instrumented",
        7 => "tier 0 instrumented",
        _ => "unknown tier",
    };

    /// <summary>The longest compiles that ended between two stopwatch stamps, on the main thread first.</summary>
    public string CompiledBetween(long start, long end, int count)
    {
        var from = _utcAtZero + Stopwatch.GetElapsedTime(0, start);
        var to = _utcAtZero + Stopwatch.GetElapsedTime(0, end);
        Thread.Sleep(50);
        lock (_gate)
        {
            var hits = _compiles.Where(c => c.End >= from && c.End <= to).OrderByDescending(c => c.Main).ThenByDescending(c => c.Ms).Take(count).ToList();
            return hits.Count == 0 ? "nothing" : string.Join(", ", hits.Select(c => $"{c.Name} {c.Tier} {c.Ms:F1} ms{(c.Main ? " on the main thread" : "")}"));
        }
    }

    /// <summary>Compiles by tier and thread over the whole run.</summary>
    public string Summary()
    {
        lock (_gate)
            return string.Join(", ", _compiles.GroupBy(c => (c.Tier, c.Main)).OrderByDescending(g => g.Sum(c => c.Ms))
                .Select(g => $"{g.Key.Tier} {g.Count()} in {g.Sum(c => c.Ms):F0} ms (longest {g.Max(c => c.Ms):F1}){(g.Key.Main ? " on the main thread" : "")}"));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int LinuxGettid();

    private static int Gettid()
    {
        try { return OperatingSystem.IsLinux() ? LinuxGettid() : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }
}
