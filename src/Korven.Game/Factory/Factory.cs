using System.Collections;
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Paths;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN.Factory;

/// <summary>
/// A paint station. A ball that reaches its entrance leaves physics, rides the first three waypoints
/// of <see cref="tweenPath"/> into the machine, is painted in <see cref="color"/> and queued; the
/// release routine lets the queue out one ball at a time along the remaining waypoints and drops
/// each back into play with a small random push, its collider back on 0.2 s later.
///
/// A ball stays tracked by the registry all along. One the registry removes meanwhile (it goes
/// inactive or untracked) is dropped from the ride: its tweens are killed and it is never pushed
/// or given its collider back. While riding, its body stays uninterpolated even when a volume it
/// left sets the field's physics on it, so the ride is what is drawn.
/// </summary>
public sealed partial class Factory : Component
{
    public const int EntryWaypoints = 3;
    public const int MinimumWaypoints = EntryWaypoints + 1;
    public const float DefaultRate = 10f;
    public const float ColliderOffSeconds = 0.2f;

    public Enums.LevelColor color;
    public float spawnRateBallPerSecond = DefaultRate;
    public float path1Duration = 1f;
    public float path2Duration = 1f;
    public Renderer? factoryRenderer;
    public WaypointPath? tweenPath;

    private BallsManager _ballsManager = null!;
    private MaterialsManager _materialsManager = null!;
    private Vector3[] pathPart1 = Array.Empty<Vector3>();
    private Vector3[] pathPart2 = Array.Empty<Vector3>();
    private readonly Queue<Ride> _queue = new(RidesMadeAhead);
    /// <summary>Balls from their entry until their collider is back: on a path, queued or falling free.</summary>
    private readonly List<Ride> _riding = new(RidesMadeAhead);

    internal int QueuedCount => _queue.Count;
    internal int RidingCount => _riding.Count;

    public void Construct(BallsManager ballsManager, MaterialsManager materialsManager)
    {
        _ballsManager = ballsManager;
        _materialsManager = materialsManager;
    }

    protected override void Awake()
    {
        if (factoryRenderer?.Material is { } material) material.Color = _materialsManager.GetColorByColorEnum(color);
        var count = tweenPath?.Count ?? 0;
        if (count < MinimumWaypoints)
        {
            Log.Error($"Factory '{Name}' needs at least {MinimumWaypoints} waypoints on its path ({EntryWaypoints} in, the rest out), has {count}; the factory is disabled.");
            Enabled = false;
            return;
        }
        var origin = Transform.Position;
        pathPart1 = tweenPath!.Points(0, EntryWaypoints, origin);
        pathPart2 = tweenPath.Points(EntryWaypoints, count - EntryWaypoints, origin);
        // every ride is on one of the two paths at a time
        RequireHost.Tweens().ReservePaths(RidesMadeAhead, Math.Max(pathPart1.Length, pathPart2.Length));
        if (!(spawnRateBallPerSecond > 0f) || !float.IsFinite(spawnRateBallPerSecond))
        {
            Log.Error($"Factory '{Name}' has a release rate of {spawnRateBallPerSecond} balls per second, which is not positive; it releases {DefaultRate} per second.");
            spawnRateBallPerSecond = DefaultRate;
        }
    }

    protected override void Start() => StartRoutine(IE_Release());

    private IEnumerator IE_Release()
    {
        var wait = Wait.Seconds(1f / spawnRateBallPerSecond);
        while (true)
        {
            if (_queue.Count > 0 && MoveBallOutOfPaint()) yield return wait;
            yield return null;
        }
    }

    protected override void Update()
    {
        for (var i = _riding.Count - 1; i >= 0; i--)
        {
            var ride = _riding[i];
            if (IsInPlay(ride.Ball)) continue;
            ride.Ball.GO.Transform.DoKill();
            _riding.RemoveAt(i);
            ride.Riding = false;
            // a queued ride is given back when the release reaches it
            if (!ride.Queued) GiveBack(ride);
        }
    }

    private bool IsInPlay(BallC ball) => ball.GO is { IsDestroyed: false, ActiveInHierarchy: true } && _ballsManager.IsTracked(ball);

    /// <summary>Takes in the ball whose collider entered the entrance; anything that is not a tracked ball in play is ignored.</summary>
    public void AtEntered(GameObject go)
    {
        if (!Enabled || !go.CompareTag(BallTrigger.BallTag) || !_ballsManager.TryGetBallC(go, out var ballC)) return;
        if (IsRiding(ballC) || !IsInPlay(ballC)) return;
        var ride = TakeRide(ballC);
        _riding.Add(ride);
        var body = ballC.Rigidbody;
        body.IsKinematic = true;
        ballC.Collider.Enabled = false;
        body.Interpolation = RigidbodyInterpolation.None;
        body.CollisionDetection = CollisionDetectionMode.Discrete;

        var tweens = RequireHost.Tweens();
        var path = go.Transform.DoPath(pathPart1, path1Duration).SetEase(Ease.Linear).OnUpdate(ride.KeepRiding);
        tweens.Sequence().SetTarget(go.Transform)
            .Append(path)
            .AppendCallback(ride.Queue);
    }

    private void PaintBall(BallC ballC) => _ballsManager.PaintBall(ballC, color);

    /// <summary>Sends the first queued ball still in play down the exit path; false when none was left.</summary>
    private bool MoveBallOutOfPaint()
    {
        while (_queue.Count > 0)
        {
            var ride = _queue.Dequeue();
            ride.Queued = false;
            if (!ride.Riding)
            {
                GiveBack(ride);
                continue;
            }
            var tweens = RequireHost.Tweens();
            var path = ride.Ball.GO.Transform.DoPath(pathPart2, path2Duration).SetEase(Ease.Linear).OnUpdate(ride.KeepRiding);
            tweens.Sequence().SetTarget(ride.Ball.GO.Transform)
                .Append(path)
                .AppendCallback(ride.Drop)
                .AppendInterval(ColliderOffSeconds)
                .AppendCallback(ride.ColliderBack);
            return true;
        }
        return false;
    }

    // a volume the ball left as its collider went off may have given it the field's interpolation back
    private static void KeepRiding(BallC ballC) => ballC.Rigidbody.Interpolation = RigidbodyInterpolation.None;
}
