/*
 * Checks that samples reported while a frame is drawn can be read back through recorders during
 * the next frame. A fake renderer reports samples from Draw, and a component reads its recorders
 * in Update, which runs before the drawing of the same frame, so it sees the frame before. Other
 * tests cover a recorder asked for before its name is declared and a renderer that declares its
 * samples when it is assigned to a host.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Profiling;

public sealed class ProfilerTests
{
    /// <summary>Reports two blocks of one sample per frame at the draw point, as the window's renderer does.</summary>
    private sealed class FakeRenderer : IFrameRenderer
    {
        public const long ShadowWorkNs = 200_000;
        public bool Report = true;

        public void Draw(GameHost host)
        {
            if (!Report) return;
            var profiler = host.GetSystem<Profiler>();
            profiler.Record("RenderLoop.Draw", 1_500_000);
            profiler.Record("RenderLoop.Draw", 500_000);
            using (profiler.Sample("Shadows.Draw"))
            {
                // Spins for a known minimum time. A tick of Elapsed is 100 ns, so the loop ends
                // once 2,000 ticks, or 200,000 ns, have passed.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed.Ticks * 100 < ShadowWorkNs) { }
            }
        }
    }

    /// <summary>Reads recorders in its frame callback, as the overlay does.</summary>
    private sealed class Overlay : Component
    {
        public ProfilerRecorder Draw = null!;
        public ProfilerRecorder Shadows = null!;
        public readonly List<(long Ns, int Blocks, int ShadowBlocks)> Seen = new();

        /// <summary>
        /// Runs before anything is drawn, so the Shadows.Draw recorder is taken before a sample of
        /// that name exists and must turn valid later.
        /// </summary>
        protected internal override void Awake()
        {
            var profiler = Host!.GetSystem<Profiler>();
            Draw = profiler.GetRecorder("RenderLoop.Draw");
            Shadows = profiler.GetRecorder("Shadows.Draw");
        }

        protected internal override void Update() => Seen.Add((Draw.ElapsedNanoseconds, Draw.SampleBlockCount, Shadows.SampleBlockCount));
    }

    [Fact]
    public void A_recorder_reads_the_totals_of_the_last_completed_frame()
    {
        var host = new GameHost();
        var renderer = new FakeRenderer();
        host.Renderer = renderer;
        host.GetSystem<Profiler>().DeclareSample("RenderLoop.Draw");
        var scene = host.Scenes.LoadNow(host.Scenes.Register("P", _ => { }));
        var overlay = scene.CreateObject("overlay").AddComponent<Overlay>();

        host.Frame(1f / 60f);   // nothing drawn yet when the overlay reads
        host.Frame(1f / 60f);
        renderer.Report = false;
        host.Frame(1f / 60f);   // still the previous frame's draw
        host.Frame(1f / 60f);

        // The values are summed per frame: 1,500,000 + 500,000 ns in 2 blocks. The fourth read is
        // zero because the third frame reported nothing, so totals don't carry over.
        Assert.Equal(new[] { (0L, 0, 0), (2_000_000L, 2, 1), (2_000_000L, 2, 1), (0L, 0, 0) }, overlay.Seen);
        Assert.True(overlay.Shadows.IsValid);

        // a timed block counts the time spent inside it
        renderer.Report = true;
        host.Frame(1f / 60f);
        // Read after Frame has returned, so the frame just run is already the last completed one.
        Assert.Equal(1, overlay.Shadows.SampleBlockCount);
        Assert.True(overlay.Shadows.ElapsedNanoseconds >= FakeRenderer.ShadowWorkNs, $"the shadows block took {overlay.Shadows.ElapsedNanoseconds} ns");
    }

    [Fact]
    public void A_recorder_of_a_name_no_sample_has_is_invalid_and_reads_zero_until_the_name_is_declared()
    {
        var host = new GameHost { Renderer = new FakeRenderer() };
        var profiler = host.GetSystem<Profiler>();
        var missing = profiler.GetRecorder("SRPBatcher.Draw");

        host.Frame(1f / 60f);
        host.Frame(1f / 60f);

        Assert.False(missing.IsValid);
        Assert.Equal(0, missing.ElapsedNanoseconds);
        Assert.Equal(0, missing.SampleBlockCount);
        Assert.True(profiler.GetRecorder("RenderLoop.Draw").IsValid);
        // One name gives one recorder object, which is why the recorder handed out early becomes
        // valid below once the name is declared.
        Assert.Same(missing, profiler.GetRecorder("SRPBatcher.Draw"));

        profiler.DeclareSample("SRPBatcher.Draw");
        Assert.True(missing.IsValid);
        Assert.Equal(0, missing.SampleBlockCount);
    }

    private sealed class DeclaringRenderer : IFrameRenderer
    {
        public int Attached;

        public void Draw(GameHost host) { }

        /// <summary>
        /// Declares the name while Draw is left empty, so a valid recorder can only come from this
        /// call.
        /// </summary>
        public void AttachedTo(GameHost host)
        {
            Attached++;
            host.GetSystem<Profiler>().DeclareSample("SRPBatcher.Draw");
        }
    }

    [Fact]
    public void A_renderer_is_told_when_it_becomes_the_hosts_so_its_samples_exist_before_the_first_frame()
    {
        var host = new GameHost();
        var renderer = new DeclaringRenderer();
        host.Renderer = renderer;
        Assert.Equal(1, renderer.Attached);
        Assert.True(host.GetSystem<Profiler>().GetRecorder("SRPBatcher.Draw").IsValid);
        Assert.Equal(0, host.Time.FrameCount);
        host.Renderer = null;
        // Taking the renderer away doesn't call AttachedTo again.
        Assert.Equal(1, renderer.Attached);
    }
}
