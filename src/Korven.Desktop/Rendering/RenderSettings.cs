namespace KORVEN.Desktop.Rendering;

/// <summary>Switches the renderer reads every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>Renderers sharing a mesh and shader are drawn in one instanced draw; off draws each alone.</summary>
    public bool Batching { get; set; } = true;
    public bool Shadows { get; set; } = true;
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Shadows are cast within this distance of the camera.</summary>
    public float ShadowDistance { get; set; } = 45f;
}
