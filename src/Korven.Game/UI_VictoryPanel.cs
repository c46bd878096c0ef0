using KORVEN.Engine.Animation;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Plays the victory panel's entrance every time the panel is shown.</summary>
public sealed class UI_VictoryPanel : Component
{
    public const string ShowPanelTrigger = "ShowPanel";
    public const string ShowButtonsTrigger = "ShowButtons";

    public Animator animator = null!;

    protected override void OnEnable()
    {
        animator.SetTrigger(ShowPanelTrigger);
        animator.SetTrigger(ShowButtonsTrigger);
        GameSounds.Play(RequireHost, GameSounds.Fanfare);
    }
}
