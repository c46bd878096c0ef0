using System.Collections;
using System.Numerics;
using KORVEN.Core.Settings;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Core;
using KORVEN.Engine.Routines;
using KORVEN.Engine.Services;
using KORVEN.Engine.Tweens;
using KORVEN.Core.Installers;

namespace KORVEN.Balls.Manager;

/// <summary>
/// A hole's opening: admits balls of the hole's colour and bursts the others. Admitted balls get
/// continuous collision detection for 3 s, pass through the floor and the form until they leave,
/// and are pushed down while the hole is open. Bursts ask for a light haptic; the haptics loop plays
/// at most one per 0.1 s and drops requests 0.35 s after the latest one.
/// </summary>
public sealed class HoleBallTrigger : BallTrigger
{
    public bool enableDownForce = true;

    /// <summary>How long an admitted ball keeps continuous collision detection.</summary>
    internal const float ContinuousSeconds = 3f;

    public bool HoleClosed { get; set; }

    private Enums.LevelColor _correctColor;
    private SO_BallsSettings _ballsSettings = null!;
    [Inject(Id = SceneContextMainInstaller.FloorId)] private Collider _floorCollider = null!;
    private Form _form = null!;
    private BallSplashSpawner _ballSplashSpawner = null!;
    [Inject] private PlatformServices _services = null!;

    private float maxDelay = 0.35f;
    private float lastTimeRequestedHaptic;
    private int requestedHaptics;

    public void Construct(SO_BallsSettings ballsSettings, Form form, BallSplashSpawner ballSplashSpawner)
    {
        _ballsSettings = ballsSettings;
        _form = form;
        _ballSplashSpawner = ballSplashSpawner;
    }

    internal int RequestedHaptics => requestedHaptics;

    protected override void Awake()
    {
        manualMainActionExecution = true;
        StartRoutine(IE_WrongBallsHapticsLoop());
    }

    public void Init(Enums.LevelColor color) => _correctColor = color;

    protected override void ManualTriggerEnter(BallC ballC, Action? mainAction)
    {
        if (HoleClosed) return;
        if (IsWrongColorBall(ballC))
        {
            ExplodeWrongBall(ballC);
            return;
        }
        mainAction?.Invoke();
        var go = ballC.GO;
        RequireHost.Tweens().KillTweensOf(go, complete: false);
        ballsManager.KeepContinuous(ballC, ContinuousSeconds);
        IgnoreBadCollisions(ballC, true);
    }

    protected override void ManualTriggerExit(BallC ballC, Action? mainAction)
    {
        if (IsWrongColorBall(ballC)) return;
        mainAction?.Invoke();
        IgnoreBadCollisions(ballC, false);
    }

    private bool IsWrongColorBall(BallC ballC) => ballC.CurrentColor != _correctColor;

    private void IgnoreBadCollisions(BallC ballC, bool ignore)
    {
        var physics = RequireHost.Physics;
        physics.IgnoreCollision(ballC.Collider, _floorCollider, ignore);
        if (_form.FormCollider is { } formCollider) physics.IgnoreCollision(ballC.Collider, formCollider, ignore);
    }

    protected override void FixedUpdate()
    {
        if (!enableDownForce || HoleClosed) return;
        var force = new Vector3(0f, -_ballsSettings.HoleTriggerForce, 0f);
        var balls = BallsInTrigger;
        for (var i = 0; i < balls.Count; i++) balls[i].Rigidbody.AddForce(force, ForceMode.Force);
    }

    // interpolation and collision detection stay as the ball brought them
    public override void SetInTriggerValues(BallC ballC) =>
        ballC.SetZoneValues(_ballsSettings.HoleColliderMaterial, _ballsSettings.HoleMass, _ballsSettings.HoleDrag, null);

    public void ExplodeWrongBall(BallC ballC)
    {
        _ballSplashSpawner.Splash(ballC.GO.Transform.Position, ballC.CurrentColor);
        ballsManager.DestroyBall(ballC);
        DoBallExplodedHaptic();
    }

    private void DoBallExplodedHaptic()
    {
        lastTimeRequestedHaptic = Time.Time;
        requestedHaptics++;
    }

    private IEnumerator IE_WrongBallsHapticsLoop()
    {
        var wait = Wait.Seconds(0.1f);
        while (true)
        {
            if (Time.Time > lastTimeRequestedHaptic + maxDelay) requestedHaptics = 0;
            else if (requestedHaptics > 0)
            {
                requestedHaptics--;
                Log.Info("BALL EXPL HAPTIC");
                _services.Haptics.Play(HapticPattern.LightImpact);
                GameSounds.Play(RequireHost, GameSounds.Splash);
            }
            yield return wait;
        }
    }

    protected override BallTriggerType GetTriggerType() => BallTriggerType.Hole;

    protected override void AddMeToBallManager() => ballsManager.AddHole(this);
}
