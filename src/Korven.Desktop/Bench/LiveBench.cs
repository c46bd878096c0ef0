using System.Diagnostics;
using System.Globalization;
using KORVEN.Balls.Manager;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.Profiling;
using Raylib_cs;

namespace KORVEN.Desktop.Bench;

/// <summary>
/// The real game in the window as a player gets it: live frames (each frame's delta is the time the
/// one before took), physics on worker threads, the autopilot playing, but no frame pacing, so a
/// frame's time is its cost. It waits until the field holds nine tenths of the asked balls (and at
/// least <see cref="MinWarmupFrames"/> frames have run), then measures the asked frames and prints
/// mean / p95 / max frame time, fps and where the time went. Only frames with the field stocked count:
/// a won level empties the field and the next fills it again, which would measure fewer balls (those
/// frames are run and reported, not counted). The last line is one machine-readable record for
/// bench/window.sh, which also builds this file into the older side.
/// </summary>
public static class LiveBench
{
    private const int MinWarmupFrames = 240;
    private const double MaxWarmupSeconds = 60;
    private const double MaxMeasureSeconds = 180;

    public static int Run(DesktopApp app, DesktopOptions options)
    {
        var host = app.Host;
        var physics = host.GetSystem<PhysicsSpan>();
        var target = options.Balls ?? host.Scenes.FindObjectOfType<KORVEN.Balls.BallsSpawner>()?.minimumBallsOnField ?? 0;
        var frames = options.Frames > 0 ? options.Frames : DesktopOptions.DefaultBenchPlayFrames;
        BallsManager? manager = null;
        int OnField(DesktopApp app)
        {
            if (manager is null || manager.IsDestroyed) manager = app.Host.Scenes.FindObjectOfType<BallsManager>();
            return manager?.BallOnFieldCount ?? 0;
        }

        var warm = Stopwatch.StartNew();
        var warmFrames = 0;
        var last = Stopwatch.GetTimestamp();
        while (warmFrames < MinWarmupFrames || (OnField(app) < target * 9 / 10 && warm.Elapsed.TotalSeconds < MaxWarmupSeconds))
        {
            if (!Frame(app, ref last)) return 1;
            warmFrames++;
        }
        var stocked = OnField(app) >= target * 9 / 10;

        var frameMs = new double[frames];
        var t = new Parts();
        long balls = 0;
        var skipped = 0;
        var measuring = Stopwatch.StartNew();
        for (var i = 0; i < frames && measuring.Elapsed.TotalSeconds < MaxMeasureSeconds;)
        {
            physics.Reset();
            var t0 = Stopwatch.GetTimestamp();
            if (!Frame(app, ref last)) return 1;
            var ms = Ms(Stopwatch.GetTimestamp() - t0);
            var onField = OnField(app);
            if (onField < target * 9 / 10)
            {
                skipped++;
                continue;
            }
            frameMs[i] = ms;
            t.Add(app, Ms(physics.Ticks), ms);
            balls += onField;
            i++;
        }
        if (t.Count < frames)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "live play bench: only {0} of {1} frames had the field stocked in {2:F0} s", t.Count, frames, MaxMeasureSeconds));
            if (t.Count == 0) return 1;
            frames = t.Count;
            Array.Resize(ref frameMs, frames);
        }

        var mean = frameMs.Average();
        var sorted = frameMs.Order().ToArray();
        var p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        var inv = CultureInfo.InvariantCulture;
        var batching = host.GetSystem<RenderPipeline>().BatchingEnabled;
        Console.WriteLine(string.Format(inv, "live play bench: {0} balls asked, {1:F0} on the field (mean), {2}x{3}, batching {4}, shadows {5}, multisampling {6}, GL {7}",
            target, balls / (double)frames, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), batching ? "on" : "off", app.Settings.Shadows ? "on" : "off",
            app.Msaa ? "on" : "off", app.GlRenderer ?? "?"));
        if (!stocked) Console.WriteLine(string.Format(inv, "  the field did not reach {0} balls in {1:F0} s of warm-up; measured anyway", target * 9 / 10, MaxWarmupSeconds));
        Console.WriteLine(string.Format(inv, "  {0} frames after {1} warm-up frames ({6} frames with fewer balls not counted): mean {2:F2} ms, p95 {3:F2} ms, max {4:F2} ms, {5:F1} fps",
            frames, warmFrames, mean, p95, sorted[^1], 1000.0 / mean, skipped));
        Console.WriteLine(string.Format(inv, "  per frame: physics {0:F2} ms | scene cpu {1:F2} (shadow pass {2:F2}, prepare {3:F2}) | ui {4:F2} | present {5:F2} | rest of the game {6:F2}",
            t.Physics / frames, t.Scene / frames, t.Shadow / frames, t.Prepare / frames, t.Ui / frames, t.Present / frames, t.Rest / frames));
        var s = app.Renderer.LastFrame;
        Console.WriteLine(string.Format(inv, "  last frame: {0}; {1} ui draws ({2} ui triangles)", s, app.Ui.LastFrame.Draws, app.Ui.LastFrame.Triangles));
        Console.WriteLine(string.Format(inv, "LIVE balls={0} mean={1:F3} p95={2:F3} fps={3:F2} physics={4:F3} scene={5:F3} ui={6:F3} present={7:F3}",
            target, mean, p95, 1000.0 / mean, t.Physics / frames, t.Scene / frames, t.Ui / frames, t.Present / frames));
        return 0;
    }

    private static bool Frame(DesktopApp app, ref long last)
    {
        if (Raylib.WindowShouldClose() || app.Host.QuitRequested) return false;
        var now = Stopwatch.GetTimestamp();
        var delta = Math.Clamp((float)((now - last) / (double)Stopwatch.Frequency), 0f, 0.1f);
        last = now;
        app.Step(delta);
        return true;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private sealed class Parts
    {
        public double Physics, Scene, Shadow, Prepare, Ui, Present, Rest;
        public int Count;

        public void Add(DesktopApp app, double physics, double frame)
        {
            var s = app.Samples;
            var shadow = s.LastFrameMilliseconds(RenderSample.ShadowsDraw) + s.LastFrameMilliseconds(RenderSample.BatcherShadowDraw);
            var prepare = s.LastFrameMilliseconds(RenderSample.PrepareBatchGroups);
            var scene = s.LastFrameMilliseconds(RenderSample.RenderLoopDraw) + s.LastFrameMilliseconds(RenderSample.BatcherDraw) + shadow + prepare;
            var ui = s.LastFrameMilliseconds(RenderSample.UiDraw);
            var present = s.LastFrameMilliseconds(RenderSample.DeviceIdle);
            Count++;
            Physics += physics;
            Scene += scene;
            Shadow += shadow;
            Prepare += prepare;
            Ui += ui;
            Present += present;
            Rest += Math.Max(0, frame - physics - scene - ui - present);
        }
    }
}
