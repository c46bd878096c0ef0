using KORVEN.Core.Settings;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Tweens;

namespace KORVEN.Balls.Manager;

/// <summary>
/// A hole's collecting volume inside the form: once in, always in. It tints each ball's burst in
/// the ball's colour, reports full once (at the first admission that reaches the needed count,
/// manual entries included) and then ramps its balls' drag to 50 and freezes them.
/// </summary>
public sealed class FormBallTrigger : BallTrigger
{
    public float extraDelayBeforeBallsGetKinematic;
    public int ReadOnly_ballsInTrigger;

    public event Action? OnIsFull;

    private bool _isFullInvoked;
    private int _ballsNeeded;
    private SO_BallsSettings _ballsSettings = null!;
    private MaterialsManager _materialsManager = null!;

    public void Construct(SO_BallsSettings ballsSettings, MaterialsManager materialsManager)
    {
        _ballsSettings = ballsSettings;
        _materialsManager = materialsManager;
    }

    public int BallsInTriggerCount => BallsInTrigger.Count;

    protected override void Awake()
    {
        forbidLeavingTrigger = true;
        manualMainActionExecution = true;
    }

    public void Init(int ballsNeeded) => _ballsNeeded = ballsNeeded;

    protected override void ManualTriggerEnter(BallC ballC, Action? mainAction)
    {
        if (BallsInTrigger.Contains(ballC)) return;
        mainAction?.Invoke();
        ballC.ParticleSystem.Main.StartColor = _materialsManager.GetColorByColorEnum(ballC.CurrentColor);
        if (!_isFullInvoked && BallsInTrigger.Count >= _ballsNeeded)
        {
            _isFullInvoked = true;
            OnIsFull?.Invoke();
            MakeBallsStatic();
        }
    }

    private void MakeBallsStatic()
    {
        var tweens = RequireHost.Tweens();
        // tied to the volume: a volume gone with its level must not reach into its balls 5 s later
        tweens.Sequence().SetTarget(this)
            .SetUpdate(TweenUpdate.PhysicsStep)
            .AppendInterval(extraDelayBeforeBallsGetKinematic + 3f)
            .Append(tweens.Value(_ballsSettings.FormDrag, 50f, 2f, _setDrag).SetUpdate(TweenUpdate.PhysicsStep))
            .AppendCallback(_freeze);
    }

    // made with the volume: a hole closing in play makes no delegate
    private readonly Action<float> _setDrag;
    private readonly Action _freeze;

    public FormBallTrigger()
    {
        _setDrag = SetDrag;
        _freeze = Freeze;
    }

    private void SetDrag(float drag)
    {
        var balls = BallsInTrigger;
        for (var i = 0; i < balls.Count; i++) balls[i].Rigidbody.Drag = drag;
    }

    private void Freeze()
    {
        var balls = BallsInTrigger;
        for (var i = 0; i < balls.Count; i++)
        {
            balls[i].Rigidbody.IsKinematic = true;
            balls[i].Collider.Enabled = false;
        }
    }

    public override void SetInTriggerValues(BallC ballC) =>
        ballC.SetZoneValues(_ballsSettings.FormColliderMaterial, _ballsSettings.FormMass, _ballsSettings.FormDrag, RigidbodyInterpolation.None);

    protected override BallTriggerType GetTriggerType() => BallTriggerType.Form;

    protected override void AddMeToBallManager() => ballsManager.AddForm(this);
}
