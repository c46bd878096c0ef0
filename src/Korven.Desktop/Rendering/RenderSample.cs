namespace KORVEN.Desktop.Rendering;

/// <summary>
/// The renderer's named timing samples. The batched path reports under the batcher's names, the
/// one-draw-per-object path under the standard names; <see cref="RenderSampleNames"/> gives the names.
/// </summary>
public enum RenderSample
{
    RenderLoopDraw,
    ShadowsDraw,
    BatcherDraw,
    BatcherShadowDraw,
    DeviceIdle,
    StdRenderApplyShader,
    StdShadowApplyShader,
    BatcherRenderApplyShader,
    BatcherShadowApplyShader,
    PrepareBatchGroups,
    UiDraw,
}
