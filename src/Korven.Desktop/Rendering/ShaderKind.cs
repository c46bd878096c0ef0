namespace KORVEN.Desktop.Rendering;

/// <summary>The shaders the window has; materials name them by <see cref="ShaderKinds.Parse"/>.</summary>
public enum ShaderKind
{
    Toon,
    Island,
    Planes,
    Unlit,
    Sprite,
    Particles,

    /// <summary>Toon-lit spheres drawn as camera-facing quads (meshes with a sphere radius); never named by a material.</summary>
    ToonSphere,
}
