namespace KORVEN.Desktop.Rendering;

/// <summary>The sample names a profiler overlay looks up, in <see cref="RenderSample"/> order.</summary>
public static class RenderSampleNames
{
    private static readonly string[] Names =
    {
        "RenderLoop.Draw",
        "Shadows.Draw",
        "SRPBatcher.Draw",
        "SRPBatcherShadow.Draw",
        "RenderLoopDevice.Idle",
        "StdRender.ApplyShader",
        "StdShadow.ApplyShader",
        "SRPBRender.ApplyShader",
        "SRPBShadow.ApplyShader",
        "PrepareBatchRendererGroupNodes",
        "UI.Draw",
    };

    public static int Count => Names.Length;

    public static string Of(RenderSample sample) => Names[(int)sample];

    /// <summary>The sample of a name, or false when the renderer has no sample of that name.</summary>
    public static bool TryParse(string name, out RenderSample sample)
    {
        var i = Array.IndexOf(Names, name);
        sample = (RenderSample)Math.Max(i, 0);
        return i >= 0;
    }
}
