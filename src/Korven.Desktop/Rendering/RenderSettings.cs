namespace KORVEN.Desktop.Rendering;

/// <summary>Switches the renderer reads every frame (batching is the host's RenderPipeline switch).</summary>
public sealed class RenderSettings
{
    public bool Shadows { get; set; } = true;
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>Shadows are cast within this distance of the camera.</summary>
    public float ShadowDistance { get; set; } = 45f;

    /// <summary>Sphere meshes (balls) are drawn as camera-facing quads shaded as spheres, not as their triangles.</summary>
    public bool SphereImpostors { get; set; } = true;

    /// <summary>The window's buffer is multisampled and rasterised so: sphere outlines then smooth through alpha to coverage.</summary>
    public bool Multisampled { get; set; }
}
