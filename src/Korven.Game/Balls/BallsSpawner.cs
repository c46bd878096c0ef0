using System.Collections;
using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Pooling;
using KORVEN.Engine.Routines;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;
using KORVEN.SpawnZones;
using KORVEN.Core.Installers;

namespace KORVEN.Balls;

/// <summary>
/// Keeps the field stocked: every <see cref="spawnRate"/> seconds, when fewer than
/// <see cref="minimumBallsOnField"/> balls are on the field, drops enough packs of pooled balls to
/// overshoot the shortfall, each at an area-weighted point of the spawn zones at least 3 units from
/// the scoop and from height 3. Balls of a pack leave one at a time, <see cref="ballSpawnDelay"/>
/// apart. The pool's first fill, behind the loading screen, makes the whole field, the balls the form
/// can take out of play and the preload count (the field's balls leave the pool, the rest stays idle
/// for the balls that replace those the holes and bombs take), parks a physics body for every idle
/// clone (balls held in the scoop, the holes and the form keep theirs while the field is refilled),
/// a tween for each field ball and particle buffers for the form's balls. In the background the pool
/// is topped up to the preload count whenever its idle stock falls below half of it. The fill makes
/// at least <see cref="FillClonesPerFrame"/> clones a frame (about 5 ms), more for a big field so it
/// ends within <see cref="FillFrames"/> frames, inside the half-second fade-out (2000 balls: about 100
/// a frame, on a field still empty); the top-ups, in play, <see cref="ClonesPerFrame"/>, so neither
/// stalls a frame (a spawn that finds the pool empty still clones at once).
/// </summary>
public sealed class BallsSpawner : Component
{
    /// <summary>Draws of a spawn point before a pack is given up; a level whose zones all lie near the scoop must not hang the frame.</summary>
    internal const int MaxSpawnPointDraws = 64;

    private const float MinScoopDistanceSquared = 9f;
    private const float DropHeight = 3f;
    /// <summary>Clones the preload and the top-ups make per frame (about 2 ms of work).</summary>
    internal const int ClonesPerFrame = 20;
    /// <summary>Clones the first fill makes per frame at least, behind the loading screen.</summary>
    internal const int FillClonesPerFrame = 40;
    /// <summary>Frames the first fill takes at most (0.4 s at 60 fps, inside the loading screen's fade-out).</summary>
    internal const int FillFrames = 24;

    public float spawnRate = 3f;
    public int minimumBallsOnField = 300;
    public int packSize = 10;
    public float ballSpawnDelay = 0.1f;
    public ObjectPool pool = null!;
    public GameObject? ballPrefab;

    private BallsManager _ballsManager = null!;
    private SpawnZonesManager _spawnZonesManager = null!;
    private Transform _scoopTransform = null!;
    // what the holes can take out of play sizes the first fill; a level without a form takes nothing
    [Inject(Optional = true)] private Form? _form = null;

    public void Construct(BallsManager ballsManager, SpawnZonesManager spawnZonesManager, [Inject(Id = LevelPrefabInstaller.ScoopTransformId)] Transform scoopTransform)
    {
        _ballsManager = ballsManager;
        _spawnZonesManager = spawnZonesManager;
        _scoopTransform = scoopTransform;
    }

    // packs on their way down: one routine serves them all, so dropping a pack allocates nothing
    private readonly List<Pack> _packs = new(64);

    private struct Pack
    {
        public Vector3 Position;
        public int Left;
        public double Next;
    }

    protected override void Start()
    {
        StartRoutine(IE_Spawning());
        StartRoutine(IE_Packs());
    }

    private IEnumerator IE_Spawning()
    {
        StartRoutine(IE_PoolPreload());
        var wait = Wait.Seconds(spawnRate);
        while (true)
        {
            yield return wait;
            var onField = _ballsManager.BallOnFieldCount;
            if (onField >= minimumBallsOnField) continue;
            var packs = (minimumBallsOnField - onField) / packSize + 1;
            for (var i = 0; i < packs; i++) SpawnPack();
        }
    }

    private void SpawnPack()
    {
        var scoop = _scoopTransform.Position;
        for (var draw = 0; draw < MaxSpawnPointDraws; draw++)
        {
            var point = _spawnZonesManager.GetPos();
            if (Vector3.DistanceSquared(point, scoop) < MinScoopDistanceSquared) continue;
            _packs.Add(new Pack { Position = new Vector3(point.X, DropHeight, point.Z), Left = packSize, Next = NextBallTime() });
            return;
        }
        Log.Warning($"No spawn point at least 3 units from the scoop after {MaxSpawnPointDraws} draws; pack skipped");
    }

    // as a timed wait: a ball leaves at the first frame at least ballSpawnDelay after the pack's previous one
    private double NextBallTime() => Time.TimeAsDouble + ballSpawnDelay;

    private IEnumerator IE_Packs()
    {
        while (true)
        {
            yield return Wait.Frame;
            var clock = Time.TimeAsDouble;
            for (var i = 0; i < _packs.Count; i++)
            {
                var pack = _packs[i];
                if (clock + RoutineRunner.ClockTolerance < pack.Next) continue;
                pack.Left--;
                pack.Next = NextBallTime();
                _packs[i] = pack;
                try { SpawnBall(pack.Position, true); }
                catch (Exception e)
                {
                    Log.Exception(e, $"dropping a pack of '{Name}'");
                    _packs[i] = pack with { Left = 0 };
                }
            }
            var kept = 0;
            for (var i = 0; i < _packs.Count; i++)
                if (_packs[i].Left > 0) _packs[kept++] = _packs[i];
            _packs.RemoveRange(kept, _packs.Count - kept);
        }
    }

    public BallC SpawnBall(Vector3 pos, bool paintInDefaultColor)
    {
        var random = RequireHost.Random;
        var a = random.Value;
        var b = random.Value;
        var c = random.Value;
        var p = pos + new Vector3(a / 100f, b / 100f, c / 100f);
        var clone = pool.Spawn(p, Quaternion.Identity, pool.Transform)
            ?? throw new InvalidOperationException($"The ball pool of '{Name}' is at its capacity and handed out no ball.");
        var ballC = _ballsManager.Track(clone, paintInDefaultColor)
            ?? throw new InvalidOperationException($"The pool of '{Name}' handed out '{clone.Name}', which the registry refused.");
        var d = random.Range(-0.5f, 0.5f);
        var e = random.Range(-0.5f, 0.5f);
        ballC.Rigidbody.AddForce(new Vector3(d, -2f, e), ForceMode.Force);
        return ballC;
    }

    public void DespawnPooledBall(BallC ballC) => pool.Despawn(ballC.GO);

    // A tween for each field ball: the level-end hide volume shrinks every ball it meets. Particle
    // buffers for twice the balls the form can take (balls still falling through an opening when its
    // hole closes join the form too), or for the whole field where that is more (a crowded field leaves
    // balls lying on the form, and they burst with it): the burst plays all their effects within a second.
    private void ReserveForLevelEnd()
    {
        var tweens = RequireHost.Tweens();
        var field = minimumBallsOnField + packSize;
        tweens.SetCapacity(Math.Max(tweens.TweenCapacity, field + Core.GameManager.TweenCapacity), tweens.SequenceCapacity);
        var taken = _form?.MostBallsTaken ?? 0;
        if (pool.Template?.GetComponent<ParticleSystem>() is { } effect)
            RequireHost.GetSystem<ParticleSimulation>().ReserveBuffers(effect.Main.MaxParticles, Math.Max(2 * taken, field + taken));
    }

    /// <summary>Clones the first fill makes: a full field (one pack over, as the spawner overshoots), the balls the form can take and the preload.</summary>
    internal int FirstFillCount => minimumBallsOnField + packSize + (_form?.MostBallsTaken ?? 0) + pool.PreloadCount;

    private IEnumerator IE_PoolPreload()
    {
        var wait = Wait.Seconds(3f);
        // the first fill, then top-ups: a few clones a frame until the pool holds its preload again
        var first = true;
        while (true)
        {
            if (first || pool.IdleCount < pool.PreloadCount / 2)
            {
                var fill = first;
                first = false;
                if (!fill) Log.Info("Preloading pool");
                // the count is fixed when the fill starts: balls spawned meanwhile wait for the next check
                var missing = (fill ? FirstFillCount : pool.PreloadCount) - pool.IdleCount;
                var perFrame = fill ? Math.Max(FillClonesPerFrame, (missing + FillFrames - 1) / FillFrames) : ClonesPerFrame;
                if (fill)
                {
                    ReserveForLevelEnd();
                    // bodies, records and lists for the whole fill now, in the level's first frame behind the
                    // fade, not spread over fill frames that may run into play (2000 balls fill for a second)
                    RequireHost.Physics.ReserveBodies(missing);
                    pool.ReserveActivation(missing);
                    _ballsManager.ReserveTracking(_ballsManager.TrackedCount + missing);
                    _packs.EnsureCapacity(minimumBallsOnField / Math.Max(1, packSize) + 2);
                }
                while (missing > 0)
                {
                    for (var i = 0; i < perFrame && missing > 0; i++)
                    {
                        if (pool.AddIdleClone())
                        {
                            missing--;
                            _ballsManager.PrepareRecords(1);
                        }
                        else missing = 0; // at capacity
                    }
                    // a body for each clone as it is made; static colliders joining meanwhile take parked ones, so this tops those up too
                    RequireHost.Physics.ReserveBodies(pool.IdleCount);
                    if (missing > 0) yield return Wait.Frame;
                }
            }
            yield return wait;
        }
    }
}
