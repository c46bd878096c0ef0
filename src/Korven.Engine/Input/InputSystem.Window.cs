namespace KORVEN.Engine.Input;

// Gamepad buttons and the window's focus, latched once a frame like keys.
public sealed partial class InputSystem
{
    private const int GamepadButtonCount = (int)GamepadButton.Start + 1;

    private readonly bool[] _padRaw = new bool[GamepadButtonCount];
    private readonly bool[] _padPressedSinceLatch = new bool[GamepadButtonCount];
    private readonly bool[] _padDown = new bool[GamepadButtonCount];
    private readonly bool[] _padWentDown = new bool[GamepadButtonCount];

    private bool _focusRaw = true;
    private bool _minimisedRaw;
    private bool _windowStateKnown;
    private bool _focusLostSinceLatch;
    private bool _minimisedSinceLatch;

    /// <summary>Whether the window has the keyboard focus (true until the window says otherwise).</summary>
    public bool WindowFocused { get; private set; } = true;

    public bool WindowMinimised { get; private set; }

    /// <summary>The window lost its focus or was minimised since the previous frame.</summary>
    public bool WindowWentAway { get; private set; }

    public void FeedGamepadButton(GamepadButton button, bool down)
    {
        var i = PadIndex(button);
        if (down && !_padRaw[i]) _padPressedSinceLatch[i] = true;
        _padRaw[i] = down;
    }

    /// <summary>
    /// The window's focus and minimised state; only a change from focused to not (or to minimised)
    /// counts as going away. The first call gives the state the window starts in, which is no change:
    /// a window that never had the focus (a bare virtual display) has not gone away.
    /// </summary>
    public void FeedWindowState(bool focused, bool minimised)
    {
        if (_windowStateKnown && _focusRaw && !focused) _focusLostSinceLatch = true;
        if (_windowStateKnown && !_minimisedRaw && minimised) _minimisedSinceLatch = true;
        _windowStateKnown = true;
        _focusRaw = focused;
        _minimisedRaw = minimised;
    }

    public bool GetGamepadButton(GamepadButton button) => _padDown[PadIndex(button)];

    /// <summary>Went down since the previous frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) => _padWentDown[PadIndex(button)];

    /// <summary>Enter, Space or the gamepad's bottom face button went down: "press the main button".</summary>
    public bool SubmitPressed => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetGamepadButtonDown(GamepadButton.South);

    /// <summary>Escape or the gamepad's Start went down: "pause or resume".</summary>
    public bool PausePressed => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.Start);

    private void LatchWindow()
    {
        for (var i = 0; i < GamepadButtonCount; i++)
        {
            _padDown[i] = _padRaw[i];
            _padWentDown[i] = _padPressedSinceLatch[i];
            _padPressedSinceLatch[i] = false;
        }
        WindowFocused = _focusRaw;
        WindowMinimised = _minimisedRaw;
        WindowWentAway = _focusLostSinceLatch || _minimisedSinceLatch;
        _focusLostSinceLatch = false;
        _minimisedSinceLatch = false;
    }

    private static int PadIndex(GamepadButton button)
    {
        var i = (int)button;
        if ((uint)i >= GamepadButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a known gamepad button.");
        return i;
    }
}
