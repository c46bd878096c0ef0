/*
 * Plays the same autopilot game twice, once with the services BenchGame comes with and once with
 * the desktop ones, and prints how the two runs differ. Run parses the options and calls Play for
 * each run; only the second gets a ServiceClock. That clock is shared by three wrappers, which
 * forward each call to the real service between Start and Stop. Play reads the clock before and
 * after a frame to tell frames that called a service from the others, and returns its sums as
 * Figures. Run reads the per-call numbers from the clock itself, so it must do so after the second
 * Play has returned.
 */
using System.Diagnostics;
using System.Globalization;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Desktop;

namespace KORVEN.Bench.Game;

/// <summary>
/// The window's services in play: the real game played by the autopilot as in
/// <see cref="AllocationTraceBench"/>, with the desktop haptics and analytics writing their log lines
/// and .jsonl files in the bench's temporary data folder (and with --log-file the window's log file
/// there too). Over the frames of play it prints the bytes a frame in our code (Jitter2's own step
/// left out), then the frames that called a service (hole entries, purchases, the level-end burst):
/// how many calls, the bytes and time spent inside them per call and in the busiest frame, and those frames'
/// bytes and time against the other frames'. The same play with the recording services runs first, so
/// the difference in bytes is the desktop services' own. Works on older engines: the services are
/// timed from outside. Usage: services [balls] [--levels N] [--log-file]
/// </summary>
public static class ServicesBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var balls = 300;
        var levels = 2;
        var logFile = false;
        // Index 0 is skipped. A bare number sets the ball count and the last one wins: "services
        // 300 2000" plays 2000 balls.
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--log-file": logFile = true; break;
                default: balls = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        // the same play with the recording services first: what is left over is the desktop services' own
        var recording = Play(balls, levels, null, out _);
        // Null means level 0 never started, so there is no baseline to subtract and the bench ends
        // with exit code 2.
        if (recording is null) return 2;
        var clock = new ServiceClock();
        FileLogSink? log = null;
        var desktop = Play(balls, levels, host =>
        {
            var services = host.GetSystem<PlatformServices>();
            // All three wrappers get the same clock, so its counts add up haptics and analytics
            // together.
            services.Haptics = new TimedHaptics(new DesktopHaptics(host, () => null), clock);
            services.ProgressionAnalytics = new TimedProgression(new DesktopProgressionAnalytics(host), clock);
            services.EventAnalytics = new TimedEvents(new DesktopEventAnalytics(host), clock);
            // The sink is kept in the outer variable so that it can be closed after Play has
            // returned and disposed its game. If the file cannot be opened, the run goes on
            // without it.
            if (logFile && FileLogSink.TryOpen(Path.Combine(host.DataFolder, "korven.log"), out _) is { } sink) host.Log.AddSink(log = sink);
        }, out var errors, clock);
        log?.Dispose();
        if (desktop is null) return 2;
        var r = recording.Value;
        var d = desktop.Value;
        Console.WriteLine($"services, {balls} balls, {levels} levels{(logFile ? ", window log file" : "")}: {d.Frames} frames of play (recording services: {r.Frames})");
        Console.WriteLine($"  our code: recording services {r.Bytes} B ({r.Bytes / (double)Math.Max(1, r.Frames):F1} B/frame), desktop services {d.Bytes} B ({d.Bytes / (double)Math.Max(1, d.Frames):F1} B/frame): {d.Bytes - r.Bytes} B more");
        // Durations holds at most 65536 entries while Calls goes on counting. Only the filled part
        // is sorted, as the unused zeros would otherwise move to the front and pull the median
        // down. With 10 calls the median is entry 5 and p90 entry 9; with none, entry 0 is read
        // and prints 0.
        var n = Math.Min(clock.Calls, clock.Durations.Length);
        Array.Sort(clock.Durations, 0, n);
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"  inside the service calls: {clock.Bytes} B ({clock.Bytes / (double)Math.Max(1, clock.Calls):F1} B a call, {clock.Bytes / (double)Math.Max(1, d.Frames):F2} B a frame of play)");
        Console.WriteLine($"  {clock.Calls} service calls in {d.ServiceFrames} frames: a call inside the services median {Us(clock.Durations[n / 2]):F1} us, p90 {Us(clock.Durations[n * 9 / 10]):F1} us, longest {Us(clock.Durations[Math.Max(0, n - 1)]):F1} us; busiest frame {d.BusiestCalls} calls in {d.BusiestInsideMs:F2} ms");
        Console.WriteLine($"  frames that called a service: {d.ServiceBytes} B, mean {d.ServiceFrameMs:F2} ms, longest {d.LongestServiceFrameMs:F2} ms; other frames mean {d.OtherFrameMs:F2} ms");
        return errors == 0 ? 0 : 2;
    }

    /// <summary>
    /// ServiceFrameMs and OtherFrameMs are means per frame, while Bytes and ServiceBytes are sums
    /// over the run. BusiestCalls and BusiestInsideMs describe one and the same frame.
    /// </summary>
    private readonly record struct Figures(int Frames, long Bytes, int ServiceFrames, long ServiceBytes, double ServiceFrameMs,
        double LongestServiceFrameMs, double OtherFrameMs, int BusiestCalls, double BusiestInsideMs);

    /// <summary>
    /// Returns null if level 0 does not start within 900 frames, 15 s of game time; errors is then
    /// 0. Without a clock no frame counts as a service frame.
    /// </summary>
    private static Figures? Play(int balls, int levels, Action<GameHost>? services, out int errors, ServiceClock? clock = null)
    {
        using var game = new BenchGame(balls, services: services);
        var h = game.Host;
        errors = 0;
        if (!h.RunUntil(() => game.Playing(0), 900, Dt))
        {
            Console.WriteLine($"services {balls}: level 0 never started; {game.FirstError}");
            return null;
        }
        var frames = 0;
        long ours = 0, serviceBytes = 0;
        int serviceFrames = 0, busiestCalls = 0;
        double serviceFrameMs = 0, otherFrameMs = 0, busiestInsideMs = 0, longestServiceFrameMs = 0;
        for (var level = 0; level < levels; level++)
        {
            // A level is given up after 240 s of game time, about 14400 frames.
            for (var f = 0; f < (int)(240f / Dt) && !game.Won; f++)
            {
                var callsBefore = clock?.Calls ?? 0;
                var ticksBefore = clock?.Ticks ?? 0;
                var jitter = h.Physics.SolverAllocatedBytes;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                h.Frame(Dt);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Solver bytes are taken off the thread's total: 5000 B in the frame with 4200 B
                // in the solver leaves 800 B. A remainder of zero or less adds nothing to the
                // sums.
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (h.Physics.SolverAllocatedBytes - jitter);
                frames++;
                if (bytes > 0) ours += bytes;
                var calls = (clock?.Calls ?? 0) - callsBefore;
                if (calls == 0)
                {
                    otherFrameMs += ms;
                    continue;
                }
                // The clock cannot be null here, since without one calls is 0 and the loop has
                // already moved on.
                var inside = (clock!.Ticks - ticksBefore) * 1000.0 / Stopwatch.Frequency;
                serviceFrames++;
                serviceFrameMs += ms;
                if (bytes > 0) serviceBytes += bytes;
                longestServiceFrameMs = Math.Max(longestServiceFrameMs, ms);
                // Busiest goes by time inside the services, not by number of calls: one call of
                // 0.5 ms beats three that take 0.2 ms together.
                if (inside > busiestInsideMs) (busiestInsideMs, busiestCalls) = (inside, calls);
            }
            if (!game.Won || level + 1 == levels) break;
            // These 36 frames (0.6 s) and the wait for the next level are run outside the frame
            // figures.
            for (var i = 0; i < 36; i++) h.Frame(Dt);
            game.PressNext();
            for (var i = 0; i < 900 && !game.Playing(level + 1); i++) h.Frame(Dt);
        }
        errors = game.Errors;
        return new Figures(frames, ours, serviceFrames, serviceBytes, serviceFrameMs / Math.Max(1, serviceFrames),
            longestServiceFrameMs, otherFrameMs / Math.Max(1, frames - serviceFrames), busiestCalls, busiestInsideMs);
    }

    /// <summary>
    /// Start keeps its byte count in a single field, so calls must not nest or overlap, and Stop
    /// must run on the thread that called Start, because the allocation counter is per thread.
    /// </summary>
    private sealed class ServiceClock
    {
        public int Calls;
        public long Ticks;

        // made ahead, so timing a call allocates nothing
        public readonly long[] Durations = new long[1 << 16];

        public long Bytes;
        private long _bytesBefore;

        public long Start()
        {
            _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            // The stamp is taken last here and first in Stop, which keeps the clock's own
            // bookkeeping out of the measured time.
            return Stopwatch.GetTimestamp();
        }

        public void Stop(long start)
        {
            var d = Stopwatch.GetTimestamp() - start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
            Ticks += d;
            // Calls past the end of the array still count in Calls, Ticks and Bytes; only their
            // single durations are dropped.
            if (Calls < Durations.Length) Durations[Calls] = d;
            Calls++;
        }
    }

    /// <summary>
    /// If the inner call throws, Stop is not reached and the call is not counted.
    /// </summary>
    private sealed class TimedHaptics(IHaptics inner, ServiceClock clock) : IHaptics, IDisposable
    {
        public bool Enabled { get => inner.Enabled; set => inner.Enabled = value; }

        public void Play(HapticPattern pattern)
        {
            var t = clock.Start();
            inner.Play(pattern);
            clock.Stop(t);
        }

        /// <summary>
        /// The wrapper takes the real service's place, so disposal has to be passed on through it.
        /// </summary>
        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    private sealed class TimedProgression(IProgressionAnalytics inner, ServiceClock clock) : IProgressionAnalytics, IDisposable
    {
        public bool IsInitialized => inner.IsInitialized;

        /// <summary>
        /// Forwarded without timing, so set-up work is not counted as a service call.
        /// </summary>
        public void Initialize() => inner.Initialize();

        public void ProgressionEvent(ProgressionStatus status, string name, int? score = null)
        {
            var t = clock.Start();
            inner.ProgressionEvent(status, name, score);
            clock.Stop(t);
        }

        public void DesignEvent(string name)
        {
            var t = clock.Start();
            inner.DesignEvent(name);
            clock.Stop(t);
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    private sealed class TimedEvents(IEventAnalytics inner, ServiceClock clock) : IEventAnalytics, IDisposable
    {
        public void ReportEvent(string name)
        {
            var t = clock.Start();
            inner.ReportEvent(name);
            clock.Stop(t);
        }

        /// <summary>
        /// Forwards to the same overload of the inner service, so one report counts as one call.
        /// </summary>
        public void ReportEvent(string name, string jsonParameters)
        {
            var t = clock.Start();
            inner.ReportEvent(name, jsonParameters);
            clock.Stop(t);
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
