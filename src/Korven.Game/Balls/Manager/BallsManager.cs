using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;

namespace KORVEN.Balls.Manager;

/// <summary>
/// The registry of every live ball of a level and the referee of its zone.
///
/// A ball is in exactly one zone, read from the volumes' lists with the precedence
/// form, hole, scoop, field; only field balls are listed in <see cref="BallOnFieldCount"/>'s list,
/// each at most once. Volumes register on their first frame and report entries and exits after
/// updating their own lists; the registry then applies the physics values of the ball's zone.
/// Destroyed balls are deactivated, never pooled, and stay listed by the hole and form volumes
/// that held them.
/// </summary>
public sealed partial class BallsManager : Component
{
    public BallsSpawner? spawner;

    private Dictionary<GameObject, BallC> _allTrackedBallsGameObjects = NewTracked();
    private BallTrigger? _scoopBallTrigger;
    private List<BallTrigger> _holeTriggers = new(10);
    private List<BallTrigger> _formTriggers = new(10);
    private List<BallC> _ballsOnField = new(1024);

    private LevelsLoader _levelsLoader = null!;
    private SO_BallsSettings _ballsSettings = null!;
    private KillTrigger _killTrigger = null!;
    private MaterialsManager _materialsManager = null!;
    [Inject] private PlatformServices _services = null!;

    private static Dictionary<GameObject, BallC> NewTracked() => new(2000);

    public void Construct(LevelsLoader levelsLoader, SO_BallsSettings ballsSettings, KillTrigger killTrigger, MaterialsManager materialsManager)
    {
        _levelsLoader = levelsLoader;
        _ballsSettings = ballsSettings;
        _killTrigger = killTrigger;
        _materialsManager = materialsManager;
    }

    public int BallOnFieldCount => _ballsOnField.Count;

    internal int TrackedCount => _allTrackedBallsGameObjects.Count;
    internal IReadOnlyList<BallC> BallsOnField => _ballsOnField;
    internal (int Tracked, int Field, int Holes, int Forms) Capacities =>
        (_allTrackedBallsGameObjects.EnsureCapacity(0), _ballsOnField.Capacity, _holeTriggers.Capacity, _formTriggers.Capacity);

    protected override void Awake()
    {
        _killTrigger.OnBallGotInKillTrigger += AtOnBallGotInKillTrigger;
    }

    protected override void OnDestroy()
    {
        _killTrigger.OnBallGotInKillTrigger -= AtOnBallGotInKillTrigger;
    }

    protected override void Start()
    {
        var bodies = new List<Rigidbody>();
        GameObject.GetComponentsInChildren(bodies);
        foreach (var body in bodies)
        {
            var go = body.GameObject;
            if (!go.CompareTag(BallTrigger.BallTag)) continue;
            go.Transform.SetParent(Transform, true);
            Track(go, true);
        }
        Log.Info($"Tracking balls from awake: {_allTrackedBallsGameObjects.Count}");
    }

    public BallC? Track(GameObject ballGO, bool painInDefaultColor)
    {
        if (!ballGO.CompareTag(BallTrigger.BallTag))
        {
            Log.Error("Attempting to track a GameObject that is without \"Ball\" tag!");
            return null;
        }
        if (_allTrackedBallsGameObjects.ContainsKey(ballGO))
        {
            Log.Error("Attempting to track a ball that is already being tracked!");
            return null;
        }
        var ballC = TakeRecord();
        ballC.GO = ballGO;
        ballC.Rigidbody = ballGO.GetComponent<Rigidbody>()!;
        ballC.Collider = ballGO.GetComponent<Collider>()!;
        ballC.Renderer = ballGO.GetComponent<Renderer>()!;
        ballC.ParticleSystem = ballGO.GetComponent<ParticleSystem>()!;
        ballC.CurrentColor = Enums.LevelColor.Unknown;
        if (painInDefaultColor) PaintBall(ballC, Enums.LevelColor.Unknown);
        _allTrackedBallsGameObjects.Add(ballGO, ballC);
        _ballsOnField.Add(ballC);
        SetOnFieldValues(ballC);
        return ballC;
    }

    /// <summary>The record of a tracked ball; an untracked object is the caller's fault.</summary>
    public BallC GetBallC(GameObject ballGo)
    {
        if (_allTrackedBallsGameObjects.TryGetValue(ballGo, out var ballC)) return ballC;
        throw new KeyNotFoundException($"'{ballGo.Name}' is not a ball tracked by the registry of '{Name}'.");
    }

    /// <summary>The record of a tracked ball, for callers that also see other objects; false for anything untracked.</summary>
    public bool TryGetBallC(GameObject ballGo, out BallC ballC) => _allTrackedBallsGameObjects.TryGetValue(ballGo, out ballC!);

    public bool IsTracked(BallC ballC) => ballC.GO is not null && _allTrackedBallsGameObjects.TryGetValue(ballC.GO, out var tracked) && ReferenceEquals(tracked, ballC);

    public void PaintBall(BallC ballC, Enums.LevelColor color)
    {
        ballC.CurrentColor = color;
        ballC.Renderer.SharedMaterial = _materialsManager.GetBallMat(color);
    }

    public void DestroyBall(BallC ballC)
    {
        _ballsOnField.Remove(ballC);
        _scoopBallTrigger?.BallsInTrigger.Remove(ballC);
        _allTrackedBallsGameObjects.Remove(ballC.GO);
        ballC.GO.SetActive(false);
    }

    private void AtOnBallGotInKillTrigger(GameObject ballGO)
    {
        DestroyBall(GetBallC(ballGO));
        Log.Info("Ball destroyed in kill trigger!");
    }

    private void SetOnFieldValues(BallC ballC) =>
        ballC.SetZoneValues(_ballsSettings.FieldColliderMaterial, _ballsSettings.FieldMass, _ballsSettings.FieldDrag, RigidbodyInterpolation.Interpolate);
}
