using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN;

/// <summary>Gives the canvas on this object the scene's main camera as its world camera.</summary>
public sealed class WorldCameraCanvasSetter : Component
{
    public const string MainCameraTag = "MainCamera";

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"WorldCameraCanvasSetter on '{Name}' needs a Canvas on the same object.");
        var host = RequireHost;
        canvas.WorldCamera = host.Scenes.FindWithTag(MainCameraTag)?.GetComponent<Camera>() ?? host.Scenes.FindObjectOfType<Camera>();
    }
}
