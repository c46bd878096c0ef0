using System.Numerics;
using KORVEN.Engine.Mathematics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Player;

/// <summary>
/// Steers the scoop's body every physics step from the move vector: turns it towards the joystick
/// direction at a limited rate and drives it along its own facing, slower the further it faces away,
/// inside a fixed rectangle of the field. The joystick's x is world +X and its y world +Z; a positive
/// yaw turns +Z towards +X. Both turn and move read the facing of the same step.
/// </summary>
public sealed class PlayerMovement : Component
{
    public const float FieldMinX = -6f;
    public const float FieldMaxX = 6f;
    public const float FieldMinZ = -12f;
    public const float FieldMaxZ = 10.75f;

    private const float ZeroInputSqr = 1e-10f;
    private const float ZeroFacingProduct = 1e-15f;
    private const float RadToDeg = 57.29578f;

    public PlayerInput playerInput = null!;
    public Rigidbody scoopRB = null!;
    /// <summary>Units per second at full deflection.</summary>
    public float movementSpeed = 3f;
    /// <summary>Euler angles per second.</summary>
    public float rotationSpeed = 360f;
    public bool smallInputSlowsRotation = true;
    /// <summary>Factor on the turn, by the length of the move vector.</summary>
    public AnimationCurve inputToRotationCurve = AnimationCurve.Constant(1f);
    /// <summary>Factor on the distance moved, by 1 - facing angle / 180 (1 facing the input, 0 facing away).</summary>
    public AnimationCurve rotationKoefToSpeed = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool FreezeMovement;

    private Transform _scoopTr = null!;

    /// <summary>The speed the player asks for: move length times <see cref="movementSpeed"/>, 0 while standing.</summary>
    public float VirtualVelocity { get; private set; }

    /// <summary>Length of the scoop body's current velocity.</summary>
    public float PlayerVelocity => scoopRB.Velocity.Length();

    public void SetSpeed(float speed) => movementSpeed = speed;

    /// <summary>The position kept inside the field's rectangle on X and Z; Y is left alone.</summary>
    public Vector3 ClampEndPosByLevelBounds(Vector3 pos) =>
        new(Math.Clamp(pos.X, FieldMinX, FieldMaxX), pos.Y, Math.Clamp(pos.Z, FieldMinZ, FieldMaxZ));

    /// <summary>Unsigned angle in degrees between the input and the forward direction projected on the field.</summary>
    public static float FacingAngle(Vector2 input, Vector3 forward)
    {
        var d = MathF.Sqrt((input.X * input.X + input.Y * input.Y) * (forward.X * forward.X + forward.Z * forward.Z));
        if (d < ZeroFacingProduct) return 0f;
        var cos = Math.Clamp((input.X * forward.X + input.Y * forward.Z) / d, -1f, 1f);
        return MathF.Acos(cos) * RadToDeg;
    }

    /// <summary>The yaw in degrees that turns the forward direction onto the input; exactly opposite gives +180.</summary>
    public static float SignedFacingAngle(Vector2 input, Vector3 forward)
    {
        var sign = input.X * forward.Z - input.Y * forward.X >= 0f ? 1f : -1f;
        return FacingAngle(input, forward) * sign;
    }

    protected override void Start() => _scoopTr = scoopRB.Transform;

    protected override void FixedUpdate()
    {
        var input = playerInput.MoveInput;
        if (input.LengthSquared() < ZeroInputSqr || FreezeMovement)
        {
            scoopRB.AngularVelocity = Vector3.Zero;
            scoopRB.Velocity = Vector3.Zero;
            VirtualVelocity = 0f;
            return;
        }
        Rotate(input);
        Move(input);
    }

    private void Rotate(Vector2 input)
    {
        var largest = rotationSpeed * Time.FixedDeltaTime;
        var step = Math.Clamp(SignedFacingAngle(input, _scoopTr.Forward), -largest, largest);
        if (smallInputSlowsRotation) step *= inputToRotationCurve.Evaluate(input.Length());
        var yaw = EulerMath.ToEuler(_scoopTr.Rotation).Y;
        scoopRB.MoveRotation(EulerMath.FromEuler(0f, yaw + step, 0f));
    }

    private void Move(Vector2 input)
    {
        var forward = _scoopTr.Forward;
        var angle = FacingAngle(input, forward);
        VirtualVelocity = input.Length() * movementSpeed;
        var factor = rotationKoefToSpeed.Evaluate(1f - angle / 180f);
        var distance = VirtualVelocity * Time.FixedDeltaTime * factor;
        var target = ClampEndPosByLevelBounds(_scoopTr.Position + forward * distance);
        scoopRB.MovePosition(target);
    }
}
