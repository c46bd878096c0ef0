/*
 * Checks how the spawner keeps the field stocked: when it counts the balls, how many packs it
 * starts and where, and how the pool behind it is filled and topped up. Level builds a running
 * scene; the tests then advance simulated time or single frames and read the ball registry, the
 * pool and the log. Some tests set the field minimum to 0 after the start, to watch the pool
 * without packs drawing on it.
 */
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Content.Balls;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Pooling;
using KORVEN.Engine.SceneGraph;
using KORVEN.SpawnZones;

namespace KORVEN.Game.Tests.Balls;

public sealed class BallsSpawnerTests
{
    private static readonly Vector3 Scoop = new(0, 0, -5);

    /// <summary>A level with a spawner, its pool and the given zones (centre, size); the scoop stands at (0, 0, -5).</summary>
    private static (BallsFixture F, BallsSpawner Spawner, ObjectPool Pool) Level(int onField, int preload, params (Vector3 Center, Vector3 Size)[] zones)
    {
        var f = new BallsFixture();
        BallsSpawner spawner = null!;
        ObjectPool pool = null!;
        f.StartLevel(root =>
        {
            var scoop = root.CreateChild("ScoopTransform", Scoop);
            var zonesGo = root.CreateChild("Zones");
            var zonesManager = zonesGo.AddComponent<SpawnZonesManager>();
            foreach (var (center, size) in zones) zonesGo.CreateChild("Zone", center).AddComponent<SpawnZone>().bounds = size;
            var spawnerGo = root.CreateChild("Spawner");
            pool = spawnerGo.CreateChild("Pool").AddComponent<ObjectPool>();
            pool.Template = BallsContent.BuildBall();
            pool.PreloadCount = preload;
            spawner = spawnerGo.AddComponent<BallsSpawner>();
            spawner.pool = pool;
            f.Container.Bind<SpawnZonesManager>().FromInstance(zonesManager).AsSingle();
            f.Container.Bind<Transform>().WithId("ScoopTransform").FromInstance(scoop.Transform).AsSingle();
        });
        // These balls come from the fixture and do not show up as active children of the pool, so
        // a test can count the pool's own releases apart from them.
        for (var i = 0; i < onField; i++) f.Ball();
        return (f, spawner, pool);
    }

    private static readonly (Vector3, Vector3) FarZone = (new Vector3(0, 0, 8), new Vector3(10, 1, 6));

    /// <summary>
    /// With a minimum of 300, a shortfall gives missing / 10 + 1 packs in whole numbers: 5 missing
    /// gives 1 pack, 10 missing gives 2, so the field ends up to ten balls above the minimum. At
    /// 300 or more no pack starts.
    /// </summary>
    [Theory]
    [InlineData(0, 31)]
    [InlineData(9, 30)] // 291 missing: 29 packs of 10 plus one
    [InlineData(295, 1)]
    [InlineData(290, 2)]
    [InlineData(300, 0)]
    [InlineData(320, 0)]
    public void The_first_check_at_3_seconds_overshoots_the_shortfall_in_packs_of_ten(int onField, int packs)
    {
        var (f, _, _) = Level(onField, 400, FarZone);
        // A deconstructed variable cannot be declared with using, so this second name disposes the
        // fixture when the test ends.
        using var _f = f;
        var started = f.Host.Time.TimeAsDouble;
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= started + 2.95, 1000);
        Assert.Equal(onField, f.Manager.TrackedCount);
        // each pack releases one ball every 0.1 s, so all are out one second after the check
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= started + 4.02, 1000);
        Assert.Equal(onField + packs * 10, f.Manager.TrackedCount);
        Assert.Equal(onField + packs * 10, f.Manager.BallOnFieldCount);
    }

    [Fact]
    public void A_pack_leaves_one_ball_per_delay_from_one_point_at_drop_height()
    {
        var (f, spawner, pool) = Level(299, 50, FarZone);
        using var _f = f;
        var started = f.Host.Time.TimeAsDouble;
        var firstSeen = new List<(double Time, Vector3 Position)>();
        var seen = new HashSet<GameObject>();
        while (f.Host.Time.TimeAsDouble < started + 4.2)
        {
            f.Host.Frame(1f / 60f);
            // Add returns false for a ball already seen, so only the first sighting of each ball
            // is recorded, before it can move far.
            foreach (var t in pool.Transform.Children)
                if (t.GameObject.ActiveSelf && seen.Add(t.GameObject)) firstSeen.Add((f.Host.Time.TimeAsDouble - started, t.Position));
        }
        Assert.Equal(10, firstSeen.Count);
        // Ball i is due at 3.1 + 0.1 i seconds, ball 9 at 4.0; the 0.02 above that covers one
        // frame of 1/60 s.
        for (var i = 0; i < 10; i++) Assert.InRange(firstSeen[i].Time, 3.1 + 0.1 * i - 1e-3, 3.1 + 0.1 * i + 0.02);
        var origin = firstSeen[0].Position;
        Assert.InRange(origin.Y, 2.9f, 3.011f);
        Assert.InRange(origin.Z, 5f, 11.01f);
        // The ten share one start point, so they lie within a tenth of the first on the ground
        // plane, although the zone measures 10 by 6.
        Assert.All(firstSeen, s => Assert.InRange(Vector2.Distance(new(s.Position.X, s.Position.Z), new(origin.X, origin.Z)), 0f, 0.1f));
    }

    [Fact]
    public void SpawnBall_jitters_by_at_most_a_hundredth_and_tracks_the_ball_unpainted_when_asked()
    {
        var (f, spawner, _) = Level(0, 20, FarZone);
        using var _f = f;
        for (var i = 0; i < 20; i++)
        {
            var ballC = spawner.SpawnBall(new Vector3(1, 3, 1), paintInDefaultColor: false);
            var p = ballC.GO.Transform.Position;
            // The offset only goes upwards on each axis, from 0 to 0.01; the last 0.0001 is float
            // tolerance.
            Assert.InRange(p.X, 1f, 1.0101f);
            Assert.InRange(p.Y, 3f, 3.0101f);
            Assert.InRange(p.Z, 1f, 1.0101f);
            Assert.Equal(KORVEN.Enums.LevelColor.Unknown, ballC.CurrentColor);
            Assert.Contains(ballC, f.Manager.BallsOnField);
        }
    }

    [Fact]
    public void Packs_never_start_within_3_units_of_the_scoop()
    {
        // one zone around the scoop, one far away, of equal area
        var (f, _, pool) = Level(0, 400, (Scoop, new Vector3(4, 1, 4)), (new Vector3(0, 0, 8), new Vector3(4, 1, 4)));
        using var _f = f;
        f.Host.RunSeconds(4.2f);
        // All 31 packs still arrive, 31 x 10 = 310, so a refused point costs no pack.
        Assert.Equal(310, f.Manager.TrackedCount);
        foreach (var t in pool.Transform.Children)
        {
            if (!t.GameObject.ActiveSelf) continue;
            Assert.True(Vector3.Distance(t.Position, Scoop) > 2.5f, $"a ball started at {t.Position}");
        }
    }

    [Fact]
    public void Zones_wholly_near_the_scoop_skip_the_packs_with_a_warning_instead_of_hanging()
    {
        var (f, _, _) = Level(0, 50, (Scoop, new Vector3(2, 1, 2)));
        using var _f = f;
        f.Host.RunSeconds(3.5f);
        Assert.Equal(0, f.Manager.TrackedCount);
        // Each of the 31 packs gives up with one warning, and the check at 6 s, again finding 300
        // missing, adds another 31.
        Assert.Equal(31, f.Log.Messages(LogLevel.Warning).Count(m => m.Contains("3 units from the scoop")));
        f.Host.RunSeconds(3f);
        Assert.Equal(62, f.Log.Messages(LogLevel.Warning).Count(m => m.Contains("3 units from the scoop")));
    }

    [Fact]
    public void Spawn_zones_without_area_end_the_spawning_but_not_the_pool_top_up()
    {
        var (f, _, pool) = Level(0, 10, (new Vector3(0, 0, 8), new Vector3(0, 1, 4)));
        using var _f = f;
        f.Host.RunSeconds(3.5f);
        Assert.True(f.Log.ContainsPart(LogLevel.Error, "Something wrong with the algorithm or list"));
        while (pool.IdleCount > 4) pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // Four idle clones are below half the preload of 10, and this run takes in the next check
        // at 6 s. The top-up then logs, while a second spawn error would break the Single below.
        f.Host.RunSeconds(3.1f);
        Assert.True(f.Log.Contains(LogLevel.Info, "Preloading pool"));
        Assert.Single(f.Log.Messages(LogLevel.Error), m => m.Contains("Something wrong with the algorithm or list"));
    }

    [Fact]
    public void The_first_fill_makes_a_few_clones_a_frame_until_the_pool_holds_a_field_and_its_preload()
    {
        var (f, spawner, pool) = Level(0, 100, FarZone);
        using var _f = f;
        var fill = spawner.minimumBallsOnField + spawner.packSize + 100;
        Assert.Equal(fill, spawner.FirstFillCount);
        Assert.InRange(pool.IdleCount, 1, BallsSpawner.FillClonesPerFrame);
        Assert.True(f.Host.GetSystem<KORVEN.Engine.Tweens.TweenSystem>().TweenCapacity >= spawner.minimumBallsOnField + spawner.packSize, "a tween is ready for each field ball");
        var frames = 0;
        while (pool.IdleCount < fill && frames < 40)
        {
            var before = pool.IdleCount;
            f.Host.Frame(1f / 60f);
            frames++;
            Assert.InRange(pool.IdleCount - before, 0, BallsSpawner.FillClonesPerFrame);
            Assert.True(f.Host.Physics.ParkedBodyCount >= pool.IdleCount, $"{f.Host.Physics.ParkedBodyCount} bodies parked for {pool.IdleCount} clones");
        }
        Assert.Equal(fill, pool.IdleCount);
        // The level start made the first batch, so the frames needed are the batches rounded up,
        // less one, which is (fill - 1) / batch in whole numbers. For 410 clones and a batch of,
        // say, 20: 21 batches, and 409 / 20 = 20 frames.
        Assert.Equal((fill - 1) / BallsSpawner.FillClonesPerFrame, frames);
    }

    [Fact]
    public void Every_clone_of_the_first_fill_finds_a_parked_body_also_after_static_colliders_joined_during_it()
    {
        var (f, spawner, pool) = Level(0, 100, FarZone);
        using var _f = f;
        // With no minimum the checks find no shortfall, so no pack takes clones while the fill is
        // counted.
        spawner.minimumBallsOnField = 0;
        for (var i = 0; i < 12; i++)
        {
            var wall = new GameObject("Wall" + i);
            wall.Transform.Position = new Vector3(30 + i, 0, 30);
            wall.AddComponent<KORVEN.Engine.Physics.BoxCollider>().Size = Vector3.One;
            f.Host.Scenes.Active!.Add(wall);
        }
        f.Host.RunUntil(() => pool.IdleCount == spawner.FirstFillCount, 40);
        var parked = f.Host.Physics.ParkedBodyCount;
        var clones = pool.IdleCount;

        // balls held in the scoop, the holes and the form keep their bodies: every clone may be out at once
        for (var i = 0; i < clones; i++) pool.Spawn(new Vector3(-20 + i % 40, 1 + i / 40, 20), Quaternion.Identity);
        f.Host.Frame(1f / 60f);

        Assert.Equal(parked - clones, f.Host.Physics.ParkedBodyCount);
    }

    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void The_pool_is_topped_up_a_few_clones_a_frame_below_half_its_preload(int idle, bool tops)
    {
        var (f, spawner, pool) = Level(300, 100, FarZone);
        using var _f = f;
        var fill = spawner.FirstFillCount;
        spawner.minimumBallsOnField = 0;
        f.Host.RunUntil(() => pool.IdleCount == fill, 40);
        for (var i = 0; i < fill - idle; i++) pool.Spawn(new Vector3(20, 0, 20), Quaternion.Identity);
        Assert.Equal(idle, pool.IdleCount);

        var sawLog = f.Host.RunUntil(() => f.Log.Contains(LogLevel.Info, "Preloading pool"), 200);

        Assert.Equal(tops, sawLog);
        if (!tops)
        {
            Assert.Equal(idle, pool.IdleCount);
            return;
        }
        // The log line and the first batch fall in the same frame.
        Assert.Equal(idle + BallsSpawner.ClonesPerFrame, pool.IdleCount);
        f.Host.Frame(1f / 60f);
        Assert.Equal(idle + 2 * BallsSpawner.ClonesPerFrame, pool.IdleCount);
        f.Host.RunFrames(3);
        // Five batches in all cover the 51 clones missing from 49, and the top-up stops at the
        // preload exactly.
        Assert.Equal(100, pool.IdleCount);
    }

    [Fact]
    public void Balls_spawned_from_a_warm_pool_take_records_made_with_its_clones()
    {
        var (f, spawner, pool) = Level(0, 100, FarZone);
        using var _f = f;
        var fill = spawner.FirstFillCount;
        spawner.minimumBallsOnField = 0;
        f.Host.RunUntil(() => pool.IdleCount == fill, 40);
        var spare = f.Manager.SpareRecordCount;
        Assert.InRange(spare, fill, fill + BallsSpawner.FillClonesPerFrame);

        // ToList runs the 30 spawns once; left lazy, each later pass over the sequence would spawn
        // 30 more.
        var spawned = Enumerable.Range(0, 30).Select(_ => spawner.SpawnBall(new Vector3(0, 3, 8), true)).ToList();

        Assert.Equal(spare - 30, f.Manager.SpareRecordCount);
        Assert.Equal(30, spawned.Distinct().Count());
        Assert.All(spawned, b => Assert.True(f.Manager.IsTracked(b)));
        // a destroyed ball keeps its record: the next spawn gets another one
        f.Manager.DestroyBall(spawned[0]);
        var next = spawner.SpawnBall(new Vector3(0, 3, 8), true);
        // Handing out a destroyed ball's record again would make an old reference point to a live
        // ball.
        Assert.DoesNotContain(next, spawned);
        Assert.False(f.Manager.IsTracked(spawned[0]));
    }
}
