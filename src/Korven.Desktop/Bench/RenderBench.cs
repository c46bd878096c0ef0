using System.Diagnostics;
using System.Globalization;
using KORVEN.Desktop.Demo;
using KORVEN.Desktop.Rendering;
using KORVEN.Desktop.Ui;
using KORVEN.Engine.Profiling;
using Raylib_cs;

namespace KORVEN.Desktop.Bench;

/// <summary>
/// Frame time and draw calls of the demo scene with many balls, batching on and off, measured in
/// alternating blocks in one run so both modes see the same machine state; each block starts from a
/// freshly loaded scene. Each block's mean is printed too, in the order they ran, so an effect of one
/// mode on the next (or of the process's first frames) shows.
/// </summary>
public static class RenderBench
{
    private const int WarmupFrames = 20;
    private const int BlockFrames = 40;
    private const int Rounds = 3;

    private static readonly RenderSample[] CpuSamples =
        { RenderSample.RenderLoopDraw, RenderSample.ShadowsDraw, RenderSample.BatcherDraw, RenderSample.BatcherShadowDraw, RenderSample.PrepareBatchGroups, RenderSample.UiDraw };

    public static int Run(DesktopApp app, DesktopOptions options)
    {
        DemoScene.Register(app.Host, options.BenchBalls, ballDetail: 1, extras: false);
        app.Host.Scenes.LoadNow(0);
        var on = new Totals();
        var off = new Totals();
        var blocks = new List<string>();
        for (var r = 0; r < Rounds; r++)
        {
            Fresh(app, true, on, blocks);
            Fresh(app, false, off, blocks);
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render bench: {0} balls, {1}x{2}, shadows {3}, {4} frames per mode",
            options.BenchBalls, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), app.Settings.Shadows ? "on" : "off", Rounds * BlockFrames));
        Console.WriteLine("mode           frame ms   render cpu ms   (of it shadows)   present ms   draw calls   shadow draws   objects   triangles   ui draws   ui triangles   bytes/frame");
        Print("batching on ", on);
        Print("batching off", off);
        // a mode that did no work of a kind (no shadows) has no ratio: print a dash, not NaN
        static string Ratio(double a, double b, string format) => b > 0 ? (a / b).ToString(format, CultureInfo.InvariantCulture) : "-";
        Console.WriteLine(string.Format(inv, "off / on       {0,8}   {1,13}   {2,15}   {3,10}   {4,10}   {5,12}",
            Ratio(off.FrameMs, on.FrameMs, "F2"), Ratio(off.CpuMs, on.CpuMs, "F2"), Ratio(off.ShadowMs, on.ShadowMs, "F2"), Ratio(off.IdleMs, on.IdleMs, "F2"),
            Ratio(off.Draws, on.Draws, "F1"), Ratio(off.ShadowDraws, on.ShadowDraws, "F1")));
        Console.WriteLine("blocks in run order, frame ms (warm-up / measured): " + string.Join("  ", blocks));
        return 0;

        void Print(string name, Totals t) => Console.WriteLine(string.Format(inv, "{0}   {1,8:F2}   {2,13:F2}   {3,15:F2}   {4,10:F2}   {5,10}   {6,12}   {7,7}   {8,9}   {9,8}   {10,12}   {11,11}",
            name, t.FrameMs, t.CpuMs, t.ShadowMs, t.IdleMs, t.Draws, t.ShadowDraws, t.Objects, t.Triangles, t.Ui.Draws, t.Ui.Triangles, t.BytesPerFrame));
    }

    /// <summary>
    /// One measured block of a mode on a freshly loaded scene, after its own warm-up, so neither mode
    /// inherits the balls' settling, the meshes' uploads or the driver's state from the other.
    /// </summary>
    private static void Fresh(DesktopApp app, bool batching, Totals into, List<string> blocks)
    {
        app.Host.Scenes.LoadNow(0);
        var warm = Block(app, batching, WarmupFrames, null);
        var measured = Block(app, batching, BlockFrames, into);
        blocks.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:F1}/{2:F1}", batching ? "on" : "off", warm, measured));
    }

    /// <summary>Runs the frames; returns their mean time in ms.</summary>
    private static double Block(DesktopApp app, bool batching, int frames, Totals? into)
    {
        app.Host.GetSystem<RenderPipeline>().BatchingEnabled = batching;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            if (Raylib.WindowShouldClose()) break;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            app.Step(1f / 60f);
            var elapsed = Stopwatch.GetTimestamp() - t0;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (into is null) continue;
            var s = app.Samples;
            var cpu = 0.0;
            foreach (var sample in CpuSamples) cpu += s.LastFrameMilliseconds(sample);
            var shadow = s.LastFrameMilliseconds(RenderSample.ShadowsDraw) + s.LastFrameMilliseconds(RenderSample.BatcherShadowDraw);
            into.Add(elapsed * 1000.0 / Stopwatch.Frequency, cpu, shadow, s.LastFrameMilliseconds(RenderSample.DeviceIdle), app.Renderer.LastFrame, app.Ui.LastFrame, bytes);
        }
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency / frames;
    }

    private sealed class Totals
    {
        private int _n;
        private double _frame, _cpu, _shadow, _idle;
        private long _bytes;
        public int Draws, ShadowDraws, Objects, Triangles;
        public UiStats Ui;

        public double FrameMs => _frame / Math.Max(_n, 1);
        public double CpuMs => _cpu / Math.Max(_n, 1);
        public double ShadowMs => _shadow / Math.Max(_n, 1);
        public double IdleMs => _idle / Math.Max(_n, 1);
        public long BytesPerFrame => _bytes / Math.Max(_n, 1);

        public void Add(double frameMs, double cpuMs, double shadowMs, double idleMs, RenderStats stats, UiStats ui, long bytes)
        {
            Ui = ui;
            _bytes += bytes;
            _n++;
            _frame += frameMs;
            _cpu += cpuMs;
            _shadow += shadowMs;
            _idle += idleMs;
            Draws = stats.DrawCalls;
            ShadowDraws = stats.ShadowDrawCalls;
            Objects = stats.Objects;
            Triangles = stats.Triangles;
        }
    }
}
