using System.Numerics;
using KORVEN.Engine.Input;
using Raylib_cs;
using PadButton = KORVEN.Engine.Input.GamepadButton;

namespace KORVEN.Desktop.Platform;

/// <summary>
/// Copies the window's input into the host's input model: the window size, focus and minimised state,
/// every mapped key, the left mouse button as pointer 0 and its wheel, touches as pointers 1 to 10, the first
/// gamepad's left stick (y flipped to point up) and its South, East and Start buttons. On the desktop
/// raylib echoes the held mouse as a single touch; that echo is skipped so one press is one pointer.
/// Call it after every poll of the window's events (the window polls more than once a frame, so a
/// quick click on a slow frame is seen): the engine latches every edge until its next frame. Key
/// presses come from raylib's queue of pressed keys, so a key tapped between two polls still counts;
/// the mouse buttons have no such queue in raylib (only the state after a poll), so a press and
/// release that both fall between two polls cannot be told from no press at all.
/// </summary>
public sealed class InputFeeder
{
    private const int MaxTouches = InputSystem.MaxPointers - 1;
    private const float StickDeadZone = 0.08f;

    private readonly bool[] _touchDown = new bool[MaxTouches];
    private readonly Vector2[] _touchPosition = new Vector2[MaxTouches];
    private readonly KeyboardKey[] _raylibKeys;
    private readonly Key[] _keys;

    public InputFeeder()
    {
        _keys = KeyMap.Keys.ToArray();
        _raylibKeys = new KeyboardKey[_keys.Length];
        for (var i = 0; i < _keys.Length; i++) _raylibKeys[i] = KeyMap.ToRaylib(_keys[i]);
    }

    private bool _wheelRead;

    public void Feed(InputSystem input)
    {
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.FeedWindowState(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

        // the queue holds every press since the last poll, even one already released again
        for (var queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
            if (KeyMap.FromRaylib(queued) is var k && k != Key.None) input.FeedKey(k, true);
        for (var i = 0; i < _keys.Length; i++)
            if (_raylibKeys[i] != KeyboardKey.Null) input.FeedKey(_keys[i], Raylib.IsKeyDown(_raylibKeys[i]));

        var mouse = Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.FeedPointer(0, mouse, mouseDown);
        // the wheel reports the move of the last poll, so it is taken once per poll
        if (!_wheelRead) input.FeedScroll(Raylib.GetMouseWheelMove());
        _wheelRead = true;

        var touches = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        if (touches == 1 && mouseDown && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f) touches = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            var down = i < touches;
            if (down) _touchPosition[i] = Raylib.GetTouchPosition(i);
            if (down || _touchDown[i]) input.FeedPointer(i + 1, _touchPosition[i], down);
            _touchDown[i] = down;
        }

        var pad = Raylib.IsGamepadAvailable(0);
        var stick = Vector2.Zero;
        if (pad)
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // resting sticks drift a little; that drift must not read as a push
            if (stick.LengthSquared() < StickDeadZone * StickDeadZone) stick = Vector2.Zero;
        }
        input.FeedGamepad(pad, stick);
        input.FeedGamepadButton(PadButton.South, pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceDown));
        input.FeedGamepadButton(PadButton.East, pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight));
        input.FeedGamepadButton(PadButton.Start, pad && Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleRight));
    }

    /// <summary>Takes the window's pending events now (mid-frame) and feeds them; what was fed before stays latched.</summary>
    public void PollAndFeed(InputSystem input)
    {
        Feed(input);
        Raylib.PollInputEvents();
        FeedAfterPoll(input);
    }

    /// <summary>The first feed after the window polled its events (the frame's first one follows the last frame's poll).</summary>
    public void FeedAfterPoll(InputSystem input)
    {
        _wheelRead = false;
        Feed(input);
    }
}
