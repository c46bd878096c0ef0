using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls.Manager;

/// <summary>
/// A trigger volume that holds balls and reports them to the registry.
///
/// Order on an entry: the volume lists the ball, then tells the registry, which applies the zone's
/// physics values. On an exit the volume drops the ball first, so the registry sees where the ball
/// still is. With <see cref="manualMainActionExecution"/> the subclass decides whether and when
/// that main action runs; with <see cref="forbidLeavingTrigger"/> exits are ignored. Volumes
/// register with the registry on their first frame.
/// </summary>
public abstract class BallTrigger : Component
{
    /// <summary>The object tag by which balls are recognised everywhere in the game.</summary>
    public const string BallTag = "Ball";

    private const string _ballTag = BallTag;

    public bool forbidLeavingTrigger;
    public bool manualMainActionExecution;
    protected BallsManager ballsManager = null!;

    // The main actions are made with the volume, so entries and exits in a physics step allocate nothing;
    // they act on the ball of the call they were handed to, and run inside that call.
    private readonly Action _enterMainAction;
    private readonly Action _exitMainAction;
    private BallC? _actionBall;

    protected BallTrigger()
    {
        _enterMainAction = RunEnterMainAction;
        _exitMainAction = RunExitMainAction;
    }

    public int ManualEnteredBalls { get; private set; }
    public List<BallC> BallsInTrigger { get; private set; } = new(500);

    public void Construct(BallsManager ballsM) => ballsManager = ballsM;

    public abstract void SetInTriggerValues(BallC ballC);
    protected abstract BallTriggerType GetTriggerType();
    protected abstract void AddMeToBallManager();

    protected virtual void ManualTriggerEnter(BallC ballC, Action? mainAction) => mainAction?.Invoke();
    protected virtual void ManualTriggerExit(BallC ballC, Action? mainAction) => mainAction?.Invoke();

    protected override void Start() => AddMeToBallManager();

    protected override void OnTriggerEnter(Collider other) => ColliderEntered(other.GameObject);

    protected override void OnTriggerExit(Collider other) => ColliderLeft(other.GameObject);

    internal void ColliderEntered(GameObject go)
    {
        if (!go.CompareTag(_ballTag)) return;
        EnterBall(ballsManager.GetBallC(go));
    }

    internal void ColliderLeft(GameObject go)
    {
        if (forbidLeavingTrigger) return;
        if (!go.CompareTag(_ballTag)) return;
        // a removed ball is deactivated, which reads as leaving: it is gone, nothing to decide
        if (!go.ActiveInHierarchy) return;
        var ballC = ballsManager.GetBallC(go);
        if (manualMainActionExecution)
        {
            _actionBall = ballC;
            ManualTriggerExit(ballC, _exitMainAction);
        }
        else ExitMainAction(ballC);
    }

    public void ManualEnter(BallC ballC)
    {
        EnterBall(ballC);
        ManualEnteredBalls++;
    }

    private void EnterBall(BallC ballC)
    {
        if (BallsInTrigger.Contains(ballC)) return;
        if (manualMainActionExecution)
        {
            _actionBall = ballC;
            ManualTriggerEnter(ballC, _enterMainAction);
        }
        else EnterMainAction(ballC);
    }

    private void EnterMainAction(BallC ballC)
    {
        BallsInTrigger.Add(ballC);
        ballsManager.AtEntered(GetTriggerType(), this, ballC);
    }

    private void ExitMainAction(BallC ballC)
    {
        BallsInTrigger.Remove(ballC);
        ballsManager.AtExited(GetTriggerType(), this, ballC.GO);
    }

    private void RunEnterMainAction()
    {
        if (_actionBall is { } ballC) EnterMainAction(ballC);
    }

    private void RunExitMainAction()
    {
        if (_actionBall is { } ballC) ExitMainAction(ballC);
    }
}
