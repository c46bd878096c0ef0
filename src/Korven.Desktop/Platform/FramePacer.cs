using System.Diagnostics;

namespace KORVEN.Desktop.Platform;

/// <summary>Holds the loop to a frame rate: sleeps most of the wait, spins the last millisecond.</summary>
public sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    public void Wait(int framesPerSecond)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0) { _next = now; return; }
        var period = Stopwatch.Frequency / framesPerSecond;
        _next += period;
        // more than a frame behind: start counting again rather than rushing to catch up
        if (now - _next > period) { _next = now; return; }
        while (true)
        {
            var left = _next - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            var ms = left * 1000 / Stopwatch.Frequency;
            if (ms > 1) Thread.Sleep((int)(ms - 1));
            else Thread.SpinWait(64);
        }
    }
}
