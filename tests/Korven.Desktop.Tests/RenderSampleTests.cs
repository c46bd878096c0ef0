using System.Diagnostics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.Core;
using KORVEN.Engine.Profiling;

namespace KORVEN.Desktop.Tests;

public sealed class RenderSampleTests
{
    [Fact]
    public void The_recorder_reports_the_last_finished_frame_only()
    {
        var r = new RenderSampleRecorder();
        r.Record(RenderSample.BatcherDraw, Stopwatch.Frequency / 1000);
        r.Record(RenderSample.BatcherDraw, Stopwatch.Frequency / 1000, blocks: 3);
        Assert.Equal(0, r.LastFrameBlockCount(RenderSample.BatcherDraw));
        r.EndFrame();
        Assert.Equal(4, r.LastFrameBlockCount(RenderSample.BatcherDraw));
        Assert.InRange(r.LastFrameNanoseconds(RenderSample.BatcherDraw), 1_999_000, 2_001_000);
        Assert.Equal(0, r.LastFrameBlockCount(RenderSample.RenderLoopDraw));

        r.Record(RenderSample.RenderLoopDraw, 10);
        r.EndFrame();
        Assert.Equal((0, 1), (r.LastFrameBlockCount(RenderSample.BatcherDraw), r.LastFrameBlockCount(RenderSample.RenderLoopDraw)));
    }

    [Fact]
    public void Attached_to_a_host_every_name_is_declared_at_once_and_samples_reach_its_profiler_in_nanoseconds()
    {
        using var host = new GameHost();
        var profiler = host.GetSystem<Profiler>();
        var r = new RenderSampleRecorder();
        r.Attach(profiler);
        for (var i = 0; i < RenderSampleNames.Count; i++)
        {
            var recorder = profiler.GetRecorder(RenderSampleNames.Of((RenderSample)i));
            Assert.True(recorder.IsValid, recorder.Name);
            Assert.Equal(0, recorder.ElapsedNanoseconds);
        }

        r.Record(RenderSample.StdShadowApplyShader, Stopwatch.Frequency / 500, blocks: 7);
        host.Frame(1f / 60f);
        var shadow = profiler.GetRecorder("StdShadow.ApplyShader");
        Assert.Equal(7, shadow.SampleBlockCount);
        Assert.InRange(shadow.ElapsedNanoseconds, 1_999_000, 2_001_000);
        Assert.Equal(0, profiler.GetRecorder("SRPBShadow.ApplyShader").SampleBlockCount);
        Assert.False(profiler.GetRecorder("Shadows.Draws").IsValid);
    }

    [Theory]
    [InlineData("RenderLoop.Draw", RenderSample.RenderLoopDraw)]
    [InlineData("Shadows.Draw", RenderSample.ShadowsDraw)]
    [InlineData("SRPBatcher.Draw", RenderSample.BatcherDraw)]
    [InlineData("SRPBatcherShadow.Draw", RenderSample.BatcherShadowDraw)]
    [InlineData("RenderLoopDevice.Idle", RenderSample.DeviceIdle)]
    [InlineData("StdRender.ApplyShader", RenderSample.StdRenderApplyShader)]
    [InlineData("StdShadow.ApplyShader", RenderSample.StdShadowApplyShader)]
    [InlineData("SRPBRender.ApplyShader", RenderSample.BatcherRenderApplyShader)]
    [InlineData("SRPBShadow.ApplyShader", RenderSample.BatcherShadowApplyShader)]
    [InlineData("PrepareBatchRendererGroupNodes", RenderSample.PrepareBatchGroups)]
    [InlineData("UI.Draw", RenderSample.UiDraw)]
    public void Every_sample_is_found_by_the_name_an_overlay_asks_for(string name, RenderSample sample)
    {
        Assert.True(RenderSampleNames.TryParse(name, out var s));
        Assert.Equal((sample, name), (s, RenderSampleNames.Of(s)));
        Assert.False(RenderSampleNames.TryParse("RenderLoopNewBatcher.Draw", out _));
    }
}
