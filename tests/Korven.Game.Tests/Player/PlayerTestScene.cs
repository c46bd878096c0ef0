using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Game.Tests.Player;

/// <summary>
/// A live headless scene with an on-screen joystick that the tests tilt through a gamepad stick
/// (no dead zone, so tiny values reach the game) or hold with the arrow keys. Frames are one
/// physics step long.
/// </summary>
internal sealed class PlayerTestScene : HeadlessGame
{
    public const float Step = 0.02f;

    public PlayerTestScene() : base(new HostOptions { FixedDeltaTime = Step }, "Player")
    {
        Input = Host.GetSystem<InputSystem>();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>().Stretch();
        Scene.Add(canvasGo);
        var zone = canvasGo.CreateChild("JoystickZone");
        zone.AddComponent<RectTransform>().Stretch();
        Joystick = zone.AddComponent<Joystick>();
        Joystick.DeadZone = 0f;
    }

    public InputSystem Input { get; }
    public Joystick Joystick { get; }

    public void Tilt(Vector2 value) => Input.FeedGamepad(true, value);

    public void Release()
    {
        Input.FeedGamepad(false, Vector2.Zero);
        Input.FeedKey(Key.Up, false);
    }

    public void HoldKey() => Input.FeedKey(Key.Up, true);

    public void Frame(int count = 1) => Host.RunFrames(count, Step);
}
