namespace KORVEN.Engine.Rendering;

/// <summary>
/// A view from the object's pose looking along +Z. The window draws from
/// <see cref="SceneGraph.SceneManager.MainCamera"/>, the one rule for which camera that is.
/// </summary>
public sealed class Camera : SceneGraph.Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    public Color BackgroundColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 300f;
}
