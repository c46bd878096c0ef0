using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Content.Player;

/// <summary>
/// The joystick hint: a ghost stick where the thumb rests, its knob swinging from side to side, with a
/// line of text. It is shown when the level starts and comes back whenever the stick is left alone.
/// None of its graphics take presses, so a press on the hint goes to the stick beneath it.
/// </summary>
public static class JoystickHintBuilder
{
    public const float ShowDelay = 2f;
    /// <summary>Where the hint sits on its canvas: where the stick's base rests.</summary>
    public static readonly Vector2 Anchor = new(0.5f, 0.2f);

    public static UI_JoystickFake Build(GameObject canvas, Joystick joystick)
    {
        var holder = canvas.CreateChild("JoystickFake");
        var fake = holder.AddComponent<UI_JoystickFake>();
        holder.AddComponent<RectTransform>().Stretch();

        var hint = UiFactory.Rect(holder, "FakeJoystick", Anchor, new Vector2(210, 210), Vector2.Zero).GameObject;
        UiFactory.Image(hint, "Base", new Vector2(0.5f, 0.5f), new Vector2(210, 210), Vector2.Zero, Palette.Cream with { A = 0.3f }, "Circle");
        var knob = UiFactory.Image(hint, "Knob", new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero, Palette.Cream with { A = 0.85f }, "Circle");
        UiFactory.Label(hint, "Text", "HOLD AND DRAG TO MOVE", 30, Palette.Cream, new Vector2(0.5f, 1f), new Vector2(460, 50), new Vector2(0f, 40f));
        // the hint lies over the stick's zone: a press on it must reach the stick (and so hide the hint)
        foreach (var graphic in holder.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        var wiggle = hint.AddComponent<JoystickHintWiggle>();
        wiggle.knob = knob.RectTransform;

        fake.joystick = joystick;
        fake.fakeJoystick = hint;
        fake.showDelay = ShowDelay;
        return fake;
    }
}
