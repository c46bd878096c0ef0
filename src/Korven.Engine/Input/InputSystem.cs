using System.Numerics;
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Input;

/// <summary>
/// Keyboard, pointer and gamepad state of one host.
/// The window (or a test) feeds raw events at any time between frames; the frame reads a latched copy
/// taken in <see cref="AfterInput"/>, so every callback of a frame sees the same input and a key
/// "went down" in exactly one frame, even when it was pressed and released between two frames.
/// Screen coordinates are pixels, origin top-left, y down.
/// </summary>
public sealed partial class InputSystem : HostSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Max(k => (int)k) + 1;

    private readonly bool[] _keyRaw = new bool[KeyCount];
    private readonly bool[] _keyPressedSinceLatch = new bool[KeyCount];
    private readonly bool[] _keyReleasedSinceLatch = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyWentDown = new bool[KeyCount];
    private readonly bool[] _keyWentUp = new bool[KeyCount];

    private bool _gamepadRawConnected;
    private Vector2 _gamepadRawStick;

    public InputSystem(GameHost host) : base(host) { }

    public override int Order => GameHost.SystemOrder.Input;

    /// <summary>Size of the window's drawing area in pixels; 540 x 960 until the window says otherwise.</summary>
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    public bool GamepadConnected { get; private set; }

    /// <summary>Left stick, x right and y up, each in [-1, 1]; zero while no gamepad is connected.</summary>
    public Vector2 GamepadLeftStick { get; private set; }

    /// <summary>Takes effect at once; a size of zero or less (a minimised window) keeps the last size.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public void FeedKey(Key key, bool down)
    {
        var i = KeyIndex(key);
        if (down && !_keyRaw[i]) _keyPressedSinceLatch[i] = true;
        if (!down && _keyRaw[i]) _keyReleasedSinceLatch[i] = true;
        _keyRaw[i] = down;
    }

    /// <summary>
    /// The state of a gamepad: its left stick with x right and y up (the window flips a device's
    /// y-down axis). Components beyond [-1, 1] are clamped.
    /// </summary>
    public void FeedGamepad(bool connected, Vector2 leftStick)
    {
        _gamepadRawConnected = connected;
        _gamepadRawStick = connected
            ? new Vector2(Math.Clamp(leftStick.X, -1f, 1f), Math.Clamp(leftStick.Y, -1f, 1f))
            : Vector2.Zero;
        if (float.IsNaN(_gamepadRawStick.X) || float.IsNaN(_gamepadRawStick.Y)) _gamepadRawStick = Vector2.Zero;
    }

    /// <summary>Held this frame.</summary>
    public bool GetKey(Key key) => _keyDown[KeyIndex(key)];

    /// <summary>Went down since the previous frame.</summary>
    public bool GetKeyDown(Key key) => _keyWentDown[KeyIndex(key)];

    /// <summary>Went up since the previous frame.</summary>
    public bool GetKeyUp(Key key) => _keyWentUp[KeyIndex(key)];

    protected internal override void AfterInput()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            _keyDown[i] = _keyRaw[i];
            _keyWentDown[i] = _keyPressedSinceLatch[i];
            _keyWentUp[i] = _keyReleasedSinceLatch[i];
            _keyPressedSinceLatch[i] = false;
            _keyReleasedSinceLatch[i] = false;
        }
        LatchPointers();
        LatchScroll();
        LatchWindow();
        GamepadConnected = _gamepadRawConnected;
        GamepadLeftStick = _gamepadRawStick;
    }

    private static int KeyIndex(Key key)
    {
        var i = (int)key;
        if ((uint)i >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a known key.");
        return i;
    }
}
