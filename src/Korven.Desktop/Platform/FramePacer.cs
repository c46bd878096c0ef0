using System.Diagnostics;

namespace KORVEN.Desktop.Platform;

/// <summary>
/// Holds the loop to a frame rate: sleeps most of the wait, spins the last millisecond, and calls the
/// optional poll every few milliseconds meanwhile (the window's input, so no press waits for a frame).
/// </summary>
public sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    private static readonly long PollPeriod = Stopwatch.Frequency / 250;

    public void Wait(int framesPerSecond, Action? poll = null)
    {
        var now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0) { _next = now; return; }
        var period = Stopwatch.Frequency / framesPerSecond;
        _next += period;
        // more than a frame behind: start counting again rather than rushing to catch up
        if (now - _next > period) { _next = now; return; }
        var lastPoll = now;
        while (true)
        {
            var t = Stopwatch.GetTimestamp();
            if (poll is not null && t - lastPoll >= PollPeriod)
            {
                poll();
                lastPoll = t;
            }
            var left = _next - t;
            if (left <= 0) return;
            var ms = left * 1000 / Stopwatch.Frequency;
            if (ms > 1) Thread.Sleep((int)Math.Min(ms - 1, poll is null ? ms - 1 : 4));
            else Thread.SpinWait(64);
        }
    }
}
