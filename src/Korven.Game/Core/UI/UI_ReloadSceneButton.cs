using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Core.UI;

/// <summary>A debug button that rebuilds the main scene and its context from scratch.</summary>
public sealed class UI_ReloadSceneButton : Component
{
    protected override void Awake()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"UI_ReloadSceneButton on '{Name}' needs a Button on the same object.");
        button.OnClick.AddListener(() => RequireHost.Scenes.ReloadActive());
    }
}
