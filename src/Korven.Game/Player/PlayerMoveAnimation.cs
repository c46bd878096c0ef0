using KORVEN.Balls.Manager;
using KORVEN.Engine.Animation;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Player;

/// <summary>
/// Feeds the stickman's animator every frame from the asked speed, the raw stick and the scoop's load.
/// On the scooter the three bools keep their last values while the speed factor and the wheel spin go on.
/// Once on the scooter it stays there for the life of this player.
/// </summary>
public sealed class PlayerMoveAnimation : Component
{
    /// <summary>Above this asked speed the stickman runs.</summary>
    public const float RunsFastSpeed = 3.2f;
    public const float HardPushSpeedMultiplier = 2f;
    public const string OnScooterTrigger = "OnScooter";
    public const string MovingBool = "Moving";
    public const string HardPushBool = "HardPush";
    public const string RunsFastBool = "RunsFast";
    public const string SpeedMultiplierFloat = "SpeedMultiplier";

    // the animator's names, hashed once
    private static readonly int movingSTR = Animator.StringToHash(MovingBool);
    private static readonly int hardPushSTR = Animator.StringToHash(HardPushBool);
    private static readonly int speedMultiplierSTR = Animator.StringToHash(SpeedMultiplierFloat);
    private static readonly int RunsFastSTR = Animator.StringToHash(RunsFastBool);

    private const float ZeroInputSqr = 1e-10f;

    public PlayerMovement playerMovement = null!;
    public Hoverboard hoverboard = null!;
    public PlayerInput playerInput = null!;
    public ScoopBallTrigger scoopBallTrigger = null!;
    public GameObject scoopHandleSmall = null!;
    public GameObject scoopHandleBig = null!;
    public Animator animator = null!;
    public bool allowAnimationSpeedMultiplication = true;

    private bool _isOnScooter;

    public bool IsOnScooter => _isOnScooter;

    /// <summary>The animator's speed factor for an asked speed: faster strides while pushing hard.</summary>
    public static float SpeedMultiplierFor(float virtualVelocity, bool hardPush) =>
        hardPush ? HardPushSpeedMultiplier
        : virtualVelocity > RunsFastSpeed ? virtualVelocity * 0.25f
        : virtualVelocity / 3f;

    protected override void Update()
    {
        var v = playerMovement.VirtualVelocity;
        var hard = scoopBallTrigger.IsHardPushNow;
        if (!_isOnScooter)
        {
            animator.SetBool(movingSTR, playerInput.RawMoveInput.LengthSquared() >= ZeroInputSqr);
            animator.SetBool(hardPushSTR, hard);
            animator.SetBool(RunsFastSTR, v > RunsFastSpeed);
        }
        if (allowAnimationSpeedMultiplication)
        {
            hoverboard.RotationSpeedMultiplier = v * 0.25f;
            animator.SetFloat(speedMultiplierSTR, SpeedMultiplierFor(v, hard));
        }
    }

    public void SetOnScooter()
    {
        if (_isOnScooter) return;
        _isOnScooter = true;
        scoopHandleSmall.SetActive(false);
        scoopHandleBig.SetActive(true);
        animator.SetTrigger(OnScooterTrigger);
    }

}
