namespace KORVEN.Engine.Input;

/// <summary>Gamepad buttons the game reads, named by position so every pad layout maps the same way.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads): presses the shown panel's main button.</summary>
    South = 0,
    /// <summary>The right face button (B on most pads).</summary>
    East,
    /// <summary>The right middle button (Start, Options, Menu).</summary>
    Start,
}
