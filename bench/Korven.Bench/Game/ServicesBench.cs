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
/// how many calls, the time spent inside them per call and in the busiest frame, and those frames'
/// bytes and time against the other frames'. Works on older engines: the services are timed from
/// outside. Usage: services [balls] [--levels N] [--log-file]
/// </summary>
public static class ServicesBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        var balls = 300;
        var levels = 2;
        var logFile = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--log-file": logFile = true; break;
                default: balls = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        var clock = new ServiceClock();
        FileLogSink? log = null;
        using var game = new BenchGame(balls, services: host =>
        {
            var services = host.GetSystem<PlatformServices>();
            services.Haptics = new TimedHaptics(new DesktopHaptics(host, () => null), clock);
            services.ProgressionAnalytics = new TimedProgression(new DesktopProgressionAnalytics(host), clock);
            services.EventAnalytics = new TimedEvents(new DesktopEventAnalytics(host), clock);
            if (logFile && FileLogSink.TryOpen(Path.Combine(host.DataFolder, "korven.log"), out _) is { } sink) host.Log.AddSink(log = sink);
        });
        var h = game.Host;
        if (!h.RunUntil(() => game.Playing(0), 900, Dt))
        {
            Console.WriteLine($"services {balls}: level 0 never started; {game.FirstError}");
            return 2;
        }
        var frames = 0;
        long ours = 0, serviceBytes = 0;
        int serviceFrames = 0, calls = 0, busiestCalls = 0;
        double serviceFrameMs = 0, otherFrameMs = 0, insideMs = 0, busiestInsideMs = 0, longestServiceFrameMs = 0;
        for (var level = 0; level < levels; level++)
        {
            for (var f = 0; f < (int)(240f / Dt) && !game.Won; f++)
            {
                clock.Calls = 0;
                clock.Ticks = 0;
                var jitter = h.Physics.SolverAllocatedBytes;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                h.Frame(Dt);
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes - (h.Physics.SolverAllocatedBytes - jitter);
                frames++;
                if (bytes > 0) ours += bytes;
                if (clock.Calls == 0)
                {
                    otherFrameMs += ms;
                    continue;
                }
                var inside = clock.Ticks * 1000.0 / Stopwatch.Frequency;
                serviceFrames++;
                calls += clock.Calls;
                serviceFrameMs += ms;
                insideMs += inside;
                if (bytes > 0) serviceBytes += bytes;
                longestServiceFrameMs = Math.Max(longestServiceFrameMs, ms);
                if (inside > busiestInsideMs) (busiestInsideMs, busiestCalls) = (inside, clock.Calls);
            }
            if (!game.Won || level + 1 == levels) break;
            for (var i = 0; i < 36; i++) h.Frame(Dt);
            game.PressNext();
            for (var i = 0; i < 900 && !game.Playing(level + 1); i++) h.Frame(Dt);
        }
        var others = Math.Max(1, frames - serviceFrames);
        Console.WriteLine($"services, {balls} balls{(logFile ? ", window log file" : "")}: {frames} frames of play, {ours} B in our code ({ours / (double)Math.Max(1, frames):F1} B/frame); errors {game.Errors}");
        Console.WriteLine($"  {serviceFrames} frames called a service {calls} times: {insideMs * 1000 / Math.Max(1, calls):F1} us a call inside the services, busiest frame {busiestCalls} calls in {busiestInsideMs:F2} ms");
        Console.WriteLine($"  those frames: {serviceBytes} B ({serviceBytes / (double)Math.Max(1, serviceFrames):F1} B/frame), mean {serviceFrameMs / Math.Max(1, serviceFrames):F2} ms, longest {longestServiceFrameMs:F2} ms; other frames mean {otherFrameMs / others:F2} ms");
        log?.Dispose();
        return game.Errors == 0 ? 0 : 2;
    }

    private sealed class ServiceClock
    {
        public int Calls;
        public long Ticks;

        public long Start() => Stopwatch.GetTimestamp();

        public void Stop(long start)
        {
            Ticks += Stopwatch.GetTimestamp() - start;
            Calls++;
        }
    }

    private sealed class TimedHaptics(IHaptics inner, ServiceClock clock) : IHaptics, IDisposable
    {
        public bool Enabled { get => inner.Enabled; set => inner.Enabled = value; }

        public void Play(HapticPattern pattern)
        {
            var t = clock.Start();
            inner.Play(pattern);
            clock.Stop(t);
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    private sealed class TimedProgression(IProgressionAnalytics inner, ServiceClock clock) : IProgressionAnalytics, IDisposable
    {
        public bool IsInitialized => inner.IsInitialized;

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

        public void ReportEvent(string name, string jsonParameters)
        {
            var t = clock.Start();
            inner.ReportEvent(name, jsonParameters);
            clock.Stop(t);
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }
}
