using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Player;

/// <summary>
/// Turns the joystick into the move vector, once a frame. While <see cref="OverwriteInput"/> is set,
/// <see cref="OverwriteInputValue"/> is the only source: nothing of the joystick reaches either vector,
/// and a value written now takes effect at this component's next frame.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Below this length a vector counts as centred when normalising.</summary>
    public const float NormalizeThreshold = 1e-5f;

    public bool normalizeInput;

    private Joystick? _joystick;
    private bool _reportedMissingJoystick;

    public Vector2 MoveInput { get; private set; }
    public Vector2 RawMoveInput { get; private set; }
    public bool OverwriteInput { get; set; }
    public Vector2 OverwriteInputValue { get; set; }

    public void Construct(Joystick joystick) => _joystick = joystick;

    protected override void Update()
    {
        var source = OverwriteInput ? OverwriteInputValue : JoystickValue();
        RawMoveInput = source;
        if (!normalizeInput)
        {
            MoveInput = source;
            return;
        }
        var length = source.Length();
        MoveInput = length > NormalizeThreshold ? source / length : Vector2.Zero;
    }

    private Vector2 JoystickValue()
    {
        if (_joystick is { } joystick) return joystick.Value;
        if (!_reportedMissingJoystick)
        {
            _reportedMissingJoystick = true;
            Log.Error($"PlayerInput on '{Name}' was given no joystick; the player stands still until one is injected.");
        }
        return Vector2.Zero;
    }

}
