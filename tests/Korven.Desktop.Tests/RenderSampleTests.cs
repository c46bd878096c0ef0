using System.Diagnostics;
using KORVEN.Desktop.Rendering;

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
    public void Every_sample_is_found_by_the_name_an_overlay_asks_for(string name, RenderSample sample)
    {
        Assert.True(RenderSampleNames.TryParse(name, out var s));
        Assert.Equal((sample, name), (s, RenderSampleNames.Of(s)));
        Assert.False(RenderSampleNames.TryParse("RenderLoopNewBatcher.Draw", out _));
    }
}
