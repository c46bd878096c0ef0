using System.Diagnostics;
using KORVEN.Engine.Profiling;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Keeps, per sample, the time and block count of the last finished frame, the way profiler
/// recorders report them. Samples recorded after <see cref="EndFrame"/> belong to the next frame.
/// Once attached, every sample is also added to the host's profiler under its name, in nanoseconds.
/// </summary>
public sealed class RenderSampleRecorder : IRenderSampleSink
{
    private readonly long[] _ticks = new long[RenderSampleNames.Count];
    private readonly int[] _blocks = new int[RenderSampleNames.Count];
    private readonly long[] _lastTicks = new long[RenderSampleNames.Count];
    private readonly int[] _lastBlocks = new int[RenderSampleNames.Count];

    private static readonly double NanosecondsPerTick = 1_000_000_000.0 / Stopwatch.Frequency;
    private Profiler? _profiler;

    public Profiler? Profiler => _profiler;

    public void Attach(Profiler profiler)
    {
        _profiler = profiler;
        for (var i = 0; i < RenderSampleNames.Count; i++) profiler.DeclareSample(RenderSampleNames.Of((RenderSample)i));
    }

    public void Record(RenderSample sample, long elapsedTicks, int blocks = 1)
    {
        _ticks[(int)sample] += elapsedTicks;
        _blocks[(int)sample] += blocks;
        _profiler?.Record(RenderSampleNames.Of(sample), (long)(elapsedTicks * NanosecondsPerTick), blocks);
    }

    public void EndFrame()
    {
        Array.Copy(_ticks, _lastTicks, _ticks.Length);
        Array.Copy(_blocks, _lastBlocks, _blocks.Length);
        Array.Clear(_ticks);
        Array.Clear(_blocks);
    }

    public long LastFrameNanoseconds(RenderSample sample) =>
        (long)(_lastTicks[(int)sample] * NanosecondsPerTick);

    public int LastFrameBlockCount(RenderSample sample) => _lastBlocks[(int)sample];

    public double LastFrameMilliseconds(RenderSample sample) => LastFrameNanoseconds(sample) / 1e6;
}
