namespace KORVEN.Engine.Rendering;

/// <summary>The view the window draws from: the object's pose looking along +Z.</summary>
public sealed class Camera : SceneGraph.Component
{
    public Color BackgroundColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 300f;
}
