using System.Diagnostics;

namespace KORVEN.Engine.Profiling;

/// <summary>Times one block of a sample from its creation to its disposal: <c>using (profiler.Sample(name)) { ... }</c>.</summary>
public readonly struct ProfilerSampleScope : IDisposable
{
    private readonly Profiler? _profiler;
    private readonly ProfilerRecorder? _recorder;
    private readonly long _start;

    internal ProfilerSampleScope(Profiler profiler, ProfilerRecorder recorder)
    {
        _profiler = profiler;
        _recorder = recorder;
        _start = Stopwatch.GetTimestamp();
    }

    public void Dispose()
    {
        if (_profiler is null || _recorder is null) return;
        var ticks = Stopwatch.GetTimestamp() - _start;
        _profiler.Add(_recorder, (long)(ticks * (1_000_000_000.0 / Stopwatch.Frequency)), 1);
    }
}
