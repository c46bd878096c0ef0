using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN;

/// <summary>Gives the canvas on this object the scene's main camera as its world camera.</summary>
public sealed class WorldCameraCanvasSetter : Component
{
    protected override void Start()
    {
        var canvas = GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"WorldCameraCanvasSetter on '{Name}' needs a Canvas on the same object.");
        var host = RequireHost;
        canvas.WorldCamera = host.Scenes.MainCamera;
    }
}
