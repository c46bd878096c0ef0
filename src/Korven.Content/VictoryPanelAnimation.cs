using System.Numerics;
using KORVEN.Engine.Animation;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// The victory panel's entrance: "ShowPanel" pops the card in, then "ShowButtons" pops the button
/// once the card has landed. Leaving the panel resets the animator, so each showing replays both.
/// </summary>
public static class VictoryPanelAnimation
{
    public const string Hidden = "Hidden";
    public const string PanelIn = "PanelIn";
    public const string ButtonsIn = "ButtonsIn";
    public const string Shown = "Shown";
    public const float PanelInLength = 0.45f;
    public const float ButtonsInLength = 0.3f;

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("VictoryPanel");
        c.AddTrigger(UI_VictoryPanel.ShowPanelTrigger);
        c.AddTrigger(UI_VictoryPanel.ShowButtonsTrigger);
        var hidden = c.AddState(Hidden, 1f, loop: true);
        var panelIn = c.AddState(PanelIn, PanelInLength);
        var buttonsIn = c.AddState(ButtonsIn, ButtonsInLength);
        var shown = c.AddState(Shown, 1f, loop: true);

        hidden.Animate = (a, _) => Pose(a, card: 0f, button: 0f);
        panelIn.Animate = (a, t) => Pose(a, card: t, button: 0f);
        buttonsIn.Animate = (a, t) => Pose(a, card: 1f, button: t);
        shown.Animate = (a, _) => Pose(a, card: 1f, button: 1f);

        hidden.AddTransition(panelIn).WhenTrigger(UI_VictoryPanel.ShowPanelTrigger);
        var afterPanel = panelIn.AddTransition(buttonsIn).WhenTrigger(UI_VictoryPanel.ShowButtonsTrigger);
        afterPanel.HasExitTime = true;
        afterPanel.ExitTime = 1f;
        var settle = buttonsIn.AddTransition(shown);
        settle.HasExitTime = true;
        settle.ExitTime = 1f;
        return c;
    }

    private static void Pose(Animator animator, float card, float button)
    {
        var root = animator.Transform;
        // the card and the button sit in the fitted layout group
        if (root.Find(VictoryPanelBuilder.LayoutName) is { } layout) root = layout;
        if (root.Find("Card") is { } c) c.LocalScale = new Vector3(BackOut(Math.Clamp(card, 0f, 1f)));
        if (root.Find("NextButton") is { } b) b.LocalScale = new Vector3(BackOut(Math.Clamp(button, 0f, 1f)));
        if (animator.GetComponentInChildren<Image>() is { } shade) shade.Color = shade.Color with { A = 0.55f * Math.Clamp(card * 2f, 0f, 1f) };
    }

    // overshoots a little before settling, like a popping card
    private static float BackOut(float t)
    {
        const float s = 1.70158f;
        var u = t - 1f;
        return 1f + u * u * ((s + 1f) * u + s);
    }
}
