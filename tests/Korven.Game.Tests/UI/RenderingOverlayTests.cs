/*
 * Checks the text, timing, keys and layout of the SRPBatcherBenchmark overlay on a headless host.
 * A fixture joins the overlay to a fake renderer that records the same profiler samples at each
 * draw, so each average can be worked out by hand. Tests run frames of chosen length until the
 * overlay has gathered a second, then compare its label or the GUI commands of the last frame.
 * Frame counts matter, since the overlay shows only its gathering text until a second is complete.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.UI.Immediate;
using KORVEN.Testing;

namespace KORVEN.Game.Tests.UI;

public sealed class RenderingOverlayTests
{
    /// <summary>Reports fixed samples at the draw point, as the window's renderer does; declares its names on its first draw.</summary>
    private sealed class FakeRenderer : IFrameRenderer
    {
        /// <summary>
        /// Times are in nanoseconds, so 1_000_000 appears in the label as 1 ms before averaging.
        /// The second number is the block count, which the label shows as calls.
        /// </summary>
        public readonly Dictionary<string, (long Ns, int Blocks)> PerFrame = new()
        {
            ["RenderLoop.Draw"] = (1_000_000, 1),
            ["Shadows.Draw"] = (500_000, 1),
            ["SRPBatcher.Draw"] = (2_000_000, 2),
            ["SRPBatcherShadow.Draw"] = (250_000, 1),
            ["RenderLoopDevice.Idle"] = (4_000_000, 1),
            ["StdRender.ApplyShader"] = (10, 30),
            ["StdShadow.ApplyShader"] = (10, 7),
            ["SRPBRender.ApplyShader"] = (10, 5),
            ["PrepareBatchRendererGroupNodes"] = (120_000, 1),
        };

        public void Draw(GameHost host)
        {
            var profiler = host.GetSystem<Profiler>();
            foreach (var (name, (ns, blocks)) in PerFrame) profiler.Record(name, ns, blocks);
        }
    }

    private sealed class Fixture : HeadlessGame
    {
        public readonly FakeRenderer Renderer = new();
        public readonly SRPBatcherBenchmark Overlay;

        public Fixture(bool renderer = true)
        {
            // The renderer is set before the overlay is created; passing false gives an overlay
            // that starts with no renderer on the host.
            if (renderer) Host.Renderer = Renderer;
            Overlay = Scene.CreateObject("overlay").AddComponent<SRPBatcherBenchmark>();
        }

        public RenderPipeline Pipeline => Host.GetSystem<RenderPipeline>();
        public string Label => Overlay.StatsLabel;

        public void Frames(int count, float delta)
        {
            for (var i = 0; i < count; i++) Host.Frame(delta);
        }

        /// <summary>
        /// Holds the key for one frame of 1/64 s, which counts towards the overlay's second. The
        /// release is fed after it and has no frame of its own.
        /// </summary>
        public void Press(Key key)
        {
            var input = Host.GetSystem<InputSystem>();
            input.FeedKey(key, true);
            Host.Frame(1f / 64f);
            input.FeedKey(key, false);
        }

        /// <summary>Frames of 1/64 s (exact in binary) and a last one, so a second completes on the last.</summary>
        public void Second(int frames, float seconds)
        {
            // For 60 frames in 0.98 s, 59 frames take 0.921875 s and the last takes the remaining
            // 0.058125 s.
            Frames(frames - 1, 1f / 64f);
            Host.Frame(seconds - (frames - 1) / 64f);
        }

        /// <summary>
        /// The label ends in a line break, so it is trimmed first; otherwise the last piece of the
        /// split would be empty.
        /// </summary>
        public string LastLine => Label.TrimEnd('\n').Split('\n')[^1];
    }

    /// <summary>
    /// The first case is 1000 ms / 60 = 16.67 ms. In the second, 1010 ms / 61 = 16.56 ms, and 61 /
    /// 1.01 = 60.4 is shown as 60.
    /// </summary>
    [Theory]
    [InlineData(60, 1.0f, "Global Main Loop: 16.67ms (60 FPS)")]
    [InlineData(61, 1.01f, "Global Main Loop: 16.56ms (60 FPS)")]
    public void A_completed_second_gives_the_frame_time_and_the_truncated_frame_rate(int frames, float seconds, string line)
    {
        var f = new Fixture();
        // Runs all frames but one and stops 1/64 s short, at 0.984 s or 0.994 s, so the label must
        // still be gathering. The next frame completes the second.
        f.Second(frames - 1, seconds - 1f / 64f);
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        f.Host.Frame(1f / 64f);
        Assert.Equal(line, f.LastLine);
    }

    [Fact]
    public void With_batching_on_the_block_gives_every_line_in_order_with_per_frame_averages()
    {
        var f = new Fixture();
        f.Frames(1, 1f / 64f);   // the first frame reads before anything was drawn
        f.Second(64, 1f);

        // 63 drawn frames of the 64: averages are 63/64 of one frame's samples
        const float k = 63f / 64f;
        // The total is 2.25 batcher + 1.5 standard + 0.12 prepare = 3.87 ms; the 4 ms of idle time
        // is only named beside it. Call counts are averaged and cut to whole numbers: 30 * 63/64 =
        // 29.5 gives 29, 7 gives 6, 5 gives 4 and 1 gives 0. No shader sample is recorded for
        // batched shadows, hence their 0.
        Assert.Equal(
            "Accumulated time for RenderLoop.Draw and ShadowLoop.Draw (all threads)\n" +
            $"{F(k * 3.87f)}ms CPU Rendering time ( incl {F(k * 4f)}ms RT idle )\n" +
            $"  {F(k * 2.25f)}ms SRP Batcher code path\n" +
            $"    {F(k * 2f)}ms All objects ( 4 ApplyShader calls )\n" +
            $"    {F(k * 0.25f)}ms Shadows ( 0 ApplyShader calls )\n" +
            $"  {F(k * 1.5f)}ms Standard code path\n" +
            $"    {F(k * 1f)}ms All objects ( 29 ApplyShader calls )\n" +
            $"    {F(k * 0.5f)}ms Shadows ( 6 ApplyShader calls )\n" +
            $"  {F(k * 0.12f)}ms PIR Prepare Group Nodes ( 0 calls )\n" +
            "Global Main Loop: 15.62ms (64 FPS)\n", f.Label);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the machine's language.
    /// </summary>
    private static string F(float v) => v.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void With_batching_off_there_are_no_batcher_lines_but_the_total_still_counts_the_batcher_samples()
    {
        var f = new Fixture();
        f.Pipeline.BatchingEnabled = false;
        f.Frames(1, 1f / 64f);
        f.Second(64, 1f);
        Assert.DoesNotContain("SRP Batcher code path", f.Label);
        // The full block has ten lines; without the three batcher lines seven remain.
        Assert.Equal(7, f.Label.Count(ch => ch == '\n'));
        Assert.Contains($"\n{F(63f / 64f * 3.87f)}ms CPU Rendering time", f.Label);
    }

    [Fact]
    public void Every_toggle_and_every_batching_change_from_any_source_restarts_with_gathering()
    {
        var f = new Fixture();
        f.Second(70, 1.2f);
        Assert.NotEqual(SRPBatcherBenchmark.GatheringText, f.Label);

        f.Pipeline.BatchingEnabled = false;     // from code
        f.Host.Frame(1f / 64f);
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        f.Second(60, 0.98f);                     // with the frame of the change: just short of a second
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        // The frame of the change and the 0.98 s make 0.9956 s, so the first of these frames
        // passes one second.
        f.Frames(2, 1f / 64f);
        Assert.DoesNotContain("SRP Batcher", f.Label);

        f.Press(Key.F9);                         // the key
        Assert.True(f.Pipeline.BatchingEnabled);
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        f.Second(70, 1.2f);
        Assert.Contains("SRP Batcher code path", f.Label);

        f.Press(Key.F8);                         // off: nothing counted, nothing drawn
        Assert.False(f.Overlay.m_Enable);
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        // These 1.2 s would complete a second if the overlay were counting; switched off, it must
        // stay at gathering.
        f.Second(70, 1.2f);
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        Assert.DoesNotContain(f.Host.GetSystem<GuiSystem>().Commands, c => c.Kind == GuiCommandKind.Area);

        f.Press(Key.F8);                         // on again with fresh counters
        Assert.True(f.Overlay.m_Enable);
        Assert.Equal(SRPBatcherBenchmark.GatheringText, f.Label);
        // The press took 1/64 s and these 59 frames take 63/64 s, which makes 60 frames in exactly
        // one second.
        f.Second(59, 1f - 1f / 64f);            // the frame of the press counts: 60 frames in 1 s
        Assert.Equal("Global Main Loop: 16.67ms (60 FPS)", f.LastLine);
    }

    [Fact]
    public void Samples_that_exist_under_no_name_count_zero_and_an_older_name_is_used_when_only_it_exists()
    {
        var f = new Fixture(renderer: false);
        var profiler = f.Host.GetSystem<Profiler>();
        // Only the older name is declared, and before the second overlay is created; no other
        // batcher sample exists for it to read.
        profiler.DeclareSample("RenderLoopNewBatcher.Draw");
        var overlay = f.Scene.CreateObject("overlay2").AddComponent<SRPBatcherBenchmark>();
        f.Host.Renderer = new OnlyOldBatcherName();
        // Switches off the fixture's own overlay, so that only overlay2, whose label is read
        // below, is at work.
        f.Overlay.m_Enable = false;

        f.Frames(1, 1f / 64f);
        f.Second(64, 1f);

        var label = overlay.StatsLabel;
        Assert.Contains($"  {F(63f / 64f * 3f)}ms SRP Batcher code path\n", label);
        Assert.Contains("    0.00ms Shadows ( 0 ApplyShader calls )\n", label);
        Assert.Contains("  0.00ms Standard code path\n", label);
        Assert.Contains("( incl 0.00ms RT idle )", label);
    }

    private sealed class OnlyOldBatcherName : IFrameRenderer
    {
        public void Draw(GameHost host) => host.GetSystem<Profiler>().Record("RenderLoopNewBatcher.Draw", 3_000_000);
    }

    [Fact]
    public void An_overlay_made_before_the_renderer_declares_its_samples_still_reads_them_once_they_are_declared()
    {
        var f = new Fixture(renderer: false);      // the overlay exists before any renderer
        f.Host.Renderer = f.Renderer;               // names declared on its first draw only
        f.Frames(1, 1f / 64f);
        f.Second(64, 1f);
        Assert.Contains($"  {F(63f / 64f * 2.25f)}ms SRP Batcher code path\n", f.Label);
    }

    /// <summary>
    /// The full area needs 32 + 700 + 32 = 764 pixels. Below that the margin is 8 on each side: 540
    /// - 16 = 524 and 320 - 16 = 304. The font follows the width, 15 * 524 / 700 = 11.2 giving 11,
    /// but 304 would give 6.5 where 10 is expected, so it stops shrinking there.
    /// </summary>
    [Theory]
    [InlineData(1280, 32, 700, 15)]
    [InlineData(764, 32, 700, 15)]
    [InlineData(540, 8, 524, 11)]
    [InlineData(320, 8, 304, 10)]
    public void The_area_keeps_its_size_on_wide_windows_and_fits_narrow_ones(int width, float x, float areaWidth, int fontSize)
    {
        var f = new Fixture();
        // The size must be set before the frame, because that frame produces the commands read
        // below.
        f.Host.GetSystem<InputSystem>().SetScreenSize(width, 720);
        f.Frames(1, 1f / 64f);
        var area = f.Host.GetSystem<GuiSystem>().Commands.Single(c => c.Kind == GuiCommandKind.Area);
        Assert.Equal((x, 50f, areaWidth), (area.Rect.X, area.Rect.Y, area.Rect.Width));
        Assert.Equal("SRP batcher ON (F9)", area.Text);
        var label = f.Host.GetSystem<GuiSystem>().Commands.Single(c => c.Kind == GuiCommandKind.Label);
        Assert.Equal(fontSize, label.Style.FontSize);
        Assert.True(label.Rect.YMax <= area.Rect.YMax, "the label runs out of its area");
    }
}
