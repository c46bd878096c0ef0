using System.Diagnostics;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Keeps, per sample, the time and block count of the last finished frame, the way profiler
/// recorders report them. Samples recorded after <see cref="EndFrame"/> belong to the next frame.
/// </summary>
public sealed class RenderSampleRecorder : IRenderSampleSink
{
    private readonly long[] _ticks = new long[RenderSampleNames.Count];
    private readonly int[] _blocks = new int[RenderSampleNames.Count];
    private readonly long[] _lastTicks = new long[RenderSampleNames.Count];
    private readonly int[] _lastBlocks = new int[RenderSampleNames.Count];

    public long FramesEnded { get; private set; }

    public void Record(RenderSample sample, long elapsedTicks, int blocks = 1)
    {
        _ticks[(int)sample] += elapsedTicks;
        _blocks[(int)sample] += blocks;
    }

    public void EndFrame()
    {
        Array.Copy(_ticks, _lastTicks, _ticks.Length);
        Array.Copy(_blocks, _lastBlocks, _blocks.Length);
        Array.Clear(_ticks);
        Array.Clear(_blocks);
        FramesEnded++;
    }

    public long LastFrameNanoseconds(RenderSample sample) =>
        (long)(_lastTicks[(int)sample] * (1_000_000_000.0 / Stopwatch.Frequency));

    public int LastFrameBlockCount(RenderSample sample) => _lastBlocks[(int)sample];

    public double LastFrameMilliseconds(RenderSample sample) => LastFrameNanoseconds(sample) / 1e6;
}
