using System.Numerics;
using KORVEN.Engine.Input;
using Raylib_cs;

namespace KORVEN.Desktop.Platform;

/// <summary>
/// Copies the window's input into the host's input model once a frame, before the host's frame:
/// the window size, every mapped key, the left mouse button as pointer 0 and its wheel, touches as pointers 1 to 10
/// and the first gamepad's left stick (y flipped to point up). On the desktop raylib echoes the held
/// mouse as a single touch; that echo is skipped so one press is one pointer.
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

    public void Feed(InputSystem input)
    {
        input.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        for (var i = 0; i < _keys.Length; i++)
            if (_raylibKeys[i] != KeyboardKey.Null) input.FeedKey(_keys[i], Raylib.IsKeyDown(_raylibKeys[i]));

        var mouse = Raylib.GetMousePosition();
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.FeedPointer(0, mouse, mouseDown);
        input.FeedScroll(Raylib.GetMouseWheelMove());

        var touches = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        if (touches == 1 && mouseDown && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f) touches = 0;
        for (var i = 0; i < MaxTouches; i++)
        {
            var down = i < touches;
            if (down) _touchPosition[i] = Raylib.GetTouchPosition(i);
            if (down || _touchDown[i]) input.FeedPointer(i + 1, _touchPosition[i], down);
            _touchDown[i] = down;
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // resting sticks drift a little; that drift must not read as a push
            if (stick.LengthSquared() < StickDeadZone * StickDeadZone) stick = Vector2.Zero;
            input.FeedGamepad(true, stick);
        }
        else input.FeedGamepad(false, Vector2.Zero);
    }
}
