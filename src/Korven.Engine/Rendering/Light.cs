using System.Numerics;

namespace KORVEN.Engine.Rendering;

/// <summary>The directional light: it shines along the object's +Z.</summary>
public sealed class Light : SceneGraph.Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);
    public bool Shadows { get; set; } = true;

    public Vector3 Direction => Transform.Forward;
}
