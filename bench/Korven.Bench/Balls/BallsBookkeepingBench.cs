using System.Diagnostics;
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Content.Balls;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine;
using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Bench.Balls;

/// <summary>
/// The ball registry and its volumes with 2000 tracked balls, 300 of them on the field: the per-step
/// bookkeeping (the volumes' force walks with the scoop's magnet on, and 20 zone changes a step through
/// the registry's membership tests) timed inside each physics step, against the rest of the step
/// (the simulation of the 2000 bodies), in one run. Also the bytes the bookkeeping allocates per step.
/// </summary>
public static class BallsBookkeepingBench
{
    private const int Balls = 2000, OnField = 300, ScoopBalls = 200, Holes = 5, BallsPerHole = 100, Forms = 5;
    private const int Warmup = 150, Measured = 600;

    /// <summary>Marks the start of the bookkeeping; added before the volumes, so it steps first.</summary>
    private sealed class SpanStart : Component
    {
        public long Ticks, Bytes;
        protected internal override void FixedUpdate()
        {
            Bytes = GC.GetAllocatedBytesForCurrentThread();
            Ticks = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Added after the volumes: moves balls in and out of the scoop, then closes the span.</summary>
    private sealed class SpanEnd : Component
    {
        public SpanStart Begin = null!;
        public BallsManager Manager = null!;
        public ScoopBallTrigger Scoop = null!;
        public List<BallC> Field = null!;
        public long SpanTicks, SpanBytes;
        private int _next;

        protected internal override void FixedUpdate()
        {
            // ten field balls roll into the scoop and ten scoop balls roll out
            for (var i = 0; i < 10; i++)
            {
                var ball = Field[_next++ % Field.Count];
                if (Scoop.BallsInTrigger.Contains(ball)) continue;
                Scoop.ManualEnter(ball);
            }
            for (var i = 0; i < 10 && Scoop.BallsInTrigger.Count > ScoopBalls; i++)
            {
                var ball = Scoop.BallsInTrigger[^1];
                Scoop.BallsInTrigger.RemoveAt(Scoop.BallsInTrigger.Count - 1);
                Manager.AtExited(BallTriggerType.Scoop, Scoop, ball.GO);
            }
            SpanTicks += Stopwatch.GetTimestamp() - Begin.Ticks;
            SpanBytes += GC.GetAllocatedBytesForCurrentThread() - Begin.Bytes;
        }
    }

    public static int Run()
    {
        using var game = new HeadlessGame(new HostOptions { Seed = 3 }, "Bench");
        var (host, scene) = (game.Host, game.Scene);
        var settings = KORVEN.Content.GameContent.Load().BallsSettings;
        var level = new SO_Level { LevelColors = { new Color(1, 1, 1), new Color(1, 0.3f, 0.3f) } };
        var loader = new GameObject("Loader").AddComponent<LevelsLoader>();
        loader.CurrentLevelSO = level;

        var main = new GameObject("Main");
        var start = main.AddComponent<SpanStart>();
        var materials = BallsContent.AddMaterialsManager(main);
        var kill = main.CreateChild("Kill").AddComponent<KillTrigger>();
        var splashes = BallsContent.AddSplashSpawner(main);
        var floor = main.CreateChild("Floor", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>();
        floor.Size = new Vector3(14, 1, 24);
        var form = main.CreateChild("Form", new Vector3(0, -30, 0)).AddComponent<Form>();

        var container = new DiContainer(host, null, "bench");
        container.Bind<SO_BallsSettings>().FromInstance(settings).AsSingle();
        container.Bind<LevelsLoader>().FromInstance(loader).AsSingle();
        container.Bind<LevelManager>().FromInstance(new GameObject("LevelManager").AddComponent<LevelManager>()).AsSingle();
        container.Bind<MaterialsManager>().FromInstance(materials).AsSingle();
        container.Bind<KillTrigger>().FromInstance(kill).AsSingle();
        container.Bind<BallSplashSpawner>().FromInstance(splashes).AsSingle();
        container.Bind<Form>().FromInstance(form).AsSingle();
        container.Bind<Collider>().WithId("Floor").FromInstance(floor).AsSingle();
        container.Bind<PlatformServices>().FromInstance(host.GetSystem<PlatformServices>()).AsSingle();

        var root = new GameObject("Level");
        var manager = root.AddComponent<BallsManager>();
        var scoop = root.CreateChild("Scoop").AddComponent<ScoopBallTrigger>();
        scoop.magnetEnabled = true;
        scoop.magnetForce = 0.5f;
        scoop.magnetForcePoint = root.CreateChild("MagnetPoint", new Vector3(0, 0.2f, -5)).Transform;
        var holes = new List<HoleBallTrigger>();
        for (var i = 0; i < Holes; i++) holes.Add(root.CreateChild($"Hole{i}").AddComponent<HoleBallTrigger>());
        var forms = new List<FormBallTrigger>();
        for (var i = 0; i < Forms; i++) forms.Add(root.CreateChild($"FormVolume{i}").AddComponent<FormBallTrigger>());
        container.Bind<BallsManager>().FromInstance(manager).AsSingle();
        container.ResolveAllBindings();
        container.InjectGameObject(main);
        container.InjectGameObject(root);
        scene.Add(main);
        // the level start would do this; the bench has no level manager running
        materials.RecreateAllMaterials();
        scene.Add(root);
        foreach (var h in holes) h.Init(KORVEN.Enums.LevelColor.Unknown);
        foreach (var fv in forms) fv.Init(int.MaxValue);
        var end = root.AddComponent<SpanEnd>();
        host.Frame(1f / 60f);

        // 2000 balls on a 14 x 24 floor, in a loose grid a little above it
        var mesh = BallMeshes.Sphere(BallsContent.BallRadius);
        var all = new List<BallC>(Balls);
        for (var i = 0; i < Balls; i++)
        {
            var go = BallsContent.BuildBall(mesh, materials.ballMaterial);
            go.Transform.LocalPosition = new Vector3(-6.5f + i % 40 * 0.33f, 0.16f + i / 800 * 0.31f, -11.5f + i / 40 % 20 * 1.1f);
            go.Transform.SetParent(root.Transform, false);
            all.Add(manager.Track(go, true)!);
        }
        var k = OnField;
        for (var i = 0; i < ScoopBalls; i++) scoop.ManualEnter(all[k++]);
        foreach (var h in holes) for (var i = 0; i < BallsPerHole; i++) h.ManualEnter(all[k++]);
        var perForm = (Balls - k) / Forms;
        foreach (var fv in forms) for (var i = 0; i < perForm; i++) fv.ManualEnter(all[k++]);
        end.Begin = start;
        end.Manager = manager;
        end.Scoop = scoop;
        end.Field = all.GetRange(0, OnField);

        for (var i = 0; i < Warmup; i++) host.Frame(0.02f);
        end.SpanTicks = 0;
        end.SpanBytes = 0;
        var frameTicks = 0L;
        var frameBytes = 0L;
        for (var i = 0; i < Measured; i++)
        {
            var b = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            host.Frame(0.02f);
            frameTicks += Stopwatch.GetTimestamp() - t;
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        var steps = Measured;
        var bookkeeping = end.SpanTicks / (double)steps;
        var rest = (frameTicks - end.SpanTicks) / (double)steps;
        var toMs = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"balls: {Balls} tracked, {manager.BallOnFieldCount} on the field, {scoop.BallsInTrigger.Count} in the scoop, {Holes} holes x {BallsPerHole}, {Forms} form volumes x {perForm}");
        Console.WriteLine($"bookkeeping per step: {bookkeeping * toMs:F4} ms; rest of the step (simulation): {rest * toMs:F4} ms");
        Console.WriteLine($"ratio bookkeeping / physics step: {bookkeeping / rest:F4} (target <= 0.15)");
        Console.WriteLine($"bytes allocated per step: bookkeeping {end.SpanBytes / (double)steps:F1}, whole step {frameBytes / (double)steps:F1}");
        return bookkeeping / rest <= 0.15 && end.SpanBytes == 0 ? 0 : 2;
    }
}
