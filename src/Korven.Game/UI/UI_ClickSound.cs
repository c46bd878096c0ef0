using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>Gives every button of the game the click sound.</summary>
public sealed class UI_ClickSound : Component
{
    public string sound = GameSounds.Click;

    protected override void Awake() => RequireHost.GetSystem<UISystem>().ClickSound = sound;
}
