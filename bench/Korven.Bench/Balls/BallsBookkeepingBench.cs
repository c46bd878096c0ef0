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
/// The ball registry and its volumes with 2000 tracked balls, all on real trigger colliders: 300 on the
/// field swept by the scoop's volume (a kinematic trigger box driven back and forth with its magnet on,
/// so balls enter and leave it through the physics and change zone through the registry), 100 in each
/// of 5 hole volumes (over a well floor, so admitted balls fall through the field and stay inside) and
/// the rest in 5 form volumes. The bookkeeping (the volumes' force walks in FixedUpdate, and the trigger
/// phase of the step: overlap queries, enter / stay / exit callbacks, zone changes) is timed against
/// the physics simulation alone (Jitter2's World.Step), in one run; also the bytes it allocates per step.
/// </summary>
public static class BallsBookkeepingBench
{
    private const int Balls = 2000, OnField = 300, Holes = 5, BallsPerHole = 100, Forms = 5;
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

    /// <summary>Added after the volumes: closes the span of their FixedUpdate.</summary>
    private sealed class SpanEnd : Component
    {
        public SpanStart Begin = null!;
        public long SpanTicks, SpanBytes;

        protected internal override void FixedUpdate()
        {
            SpanTicks += Stopwatch.GetTimestamp() - Begin.Ticks;
            SpanBytes += GC.GetAllocatedBytesForCurrentThread() - Begin.Bytes;
        }
    }

    /// <summary>Counts the scoop volume's real entries and exits (delivered to its object after the volume's own).</summary>
    private sealed class ZoneCounter : Component
    {
        public Action OnChange = null!;
        protected internal override void OnTriggerEnter(Collider other) => OnChange();
        protected internal override void OnTriggerExit(Collider other) => OnChange();
    }

    /// <summary>Drives the scoop's kinematic body back and forth along Z over the field balls.</summary>
    private sealed class Sweep : Component
    {
        public Rigidbody Body = null!;
        private float _dir = 1;

        protected internal override void FixedUpdate()
        {
            var p = Body.Position;
            if (p.Z > -4f) _dir = -1;
            else if (p.Z < -11f) _dir = 1;
            Body.MovePosition(p + new Vector3(0, 0, _dir * 3f * Time.FixedDeltaTime));
        }
    }

    private static BoxCollider TriggerBox(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>Positions in layers of a grid 0.31 apart inside a box of the given width and depth.</summary>
    private static IEnumerable<Vector3> Grid(Vector3 center, float width, float depth, int count, float bottom)
    {
        var nx = Math.Max(1, (int)(width / 0.31f));
        var nz = Math.Max(1, (int)(depth / 0.31f));
        for (var i = 0; i < count; i++)
        {
            var layer = i / (nx * nz);
            var r = i % (nx * nz);
            yield return new Vector3(center.X - width / 2 + 0.155f + r % nx * 0.31f, bottom + 0.16f + layer * 0.31f, center.Z - depth / 2 + 0.155f + r / nx * 0.31f);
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
        // the scoop's volume: a kinematic trigger box sweeping the field, its magnet point ahead of it
        var scoopGo = root.CreateChild("Scoop", new Vector3(0, 0, -11f));
        var scoopBody = scoopGo.AddComponent<Rigidbody>();
        scoopBody.IsKinematic = true;
        scoopBody.UseGravity = false;
        TriggerBox(scoopGo, new Vector3(0, 0.3f, 0.5f), new Vector3(4f, 0.6f, 1f));
        scoopGo.AddComponent<Sweep>().Body = scoopBody;
        var scoop = scoopGo.AddComponent<ScoopBallTrigger>();
        scoop.magnetEnabled = true;
        scoop.magnetForce = 0.5f;
        scoop.magnetForcePoint = scoopGo.CreateChild("MagnetPoint", new Vector3(0, 0.2f, 0.6f)).Transform;
        // holes over a well 2 units down (admitted balls ignore the field floor), forms beyond them
        var holeCenters = Enumerable.Range(0, Holes).Select(i => new Vector3(-5.2f + i * 2.6f, 0, 1.5f)).ToList();
        var formCenters = Enumerable.Range(0, Forms).Select(i => new Vector3(-5.2f + i * 2.6f, 0, 8.25f)).ToList();
        var well = main.CreateChild("Well", new Vector3(0, -2.5f, 1.5f)).AddComponent<BoxCollider>();
        well.Size = new Vector3(14, 1, 3);
        var holes = new List<HoleBallTrigger>();
        for (var i = 0; i < Holes; i++)
        {
            var go = root.CreateChild($"Hole{i}", holeCenters[i]);
            TriggerBox(go, new Vector3(0, -0.5f, 0), new Vector3(2.5f, 3f, 2.5f));
            holes.Add(go.AddComponent<HoleBallTrigger>());
        }
        var forms = new List<FormBallTrigger>();
        for (var i = 0; i < Forms; i++)
        {
            var go = root.CreateChild($"FormVolume{i}", formCenters[i]);
            TriggerBox(go, new Vector3(0, 0.6f, 0), new Vector3(2.5f, 1.2f, 6.5f));
            forms.Add(go.AddComponent<FormBallTrigger>());
        }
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

        // the field balls ahead of the sweep, the others inside their volumes; the volumes also list them
        // at once (as a level's start would), so the force walks run from the first step
        var mesh = BallMeshes.Sphere(BallsContent.BallRadius);
        var perForm = (Balls - OnField - Holes * BallsPerHole) / Forms;
        var places = Grid(new Vector3(0, 0, -7.5f), 12f, 6f, OnField, 0f).ToList();
        foreach (var c in holeCenters) places.AddRange(Grid(c, 2.4f, 2.4f, BallsPerHole, -2f));
        foreach (var c in formCenters) places.AddRange(Grid(c, 2.4f, 6.4f, perForm, 0f));
        var all = new List<BallC>(places.Count);
        foreach (var place in places)
        {
            var go = BallsContent.BuildBall(mesh, materials.ballMaterial);
            go.Transform.LocalPosition = place;
            go.Transform.SetParent(root.Transform, false);
            all.Add(manager.Track(go, true)!);
        }
        var k = OnField;
        foreach (var h in holes) for (var i = 0; i < BallsPerHole; i++) h.ManualEnter(all[k++]);
        foreach (var fv in forms) for (var i = 0; i < perForm; i++) fv.ManualEnter(all[k++]);
        end.Begin = start;
        var zoneChanges = 0;
        scoop.GameObject.AddComponent<ZoneCounter>().OnChange = () => zoneChanges++;

        for (var i = 0; i < Warmup; i++) host.Frame(0.02f);
        end.SpanTicks = 0;
        end.SpanBytes = 0;
        zoneChanges = 0;
        var physics = host.Physics;
        var timer = host.GetSystem<KORVEN.Bench.Game.StepTimer>();
        host.GetSystem<KORVEN.Bench.Game.StepTimerClose>();
        long stepTicks = 0, frameBytes = 0;
        var simulation0 = physics.SimulationTicks;
        var triggers0 = physics.TriggerTicks;
        var steps = 0;
        for (var i = 0; i < Measured; i++)
        {
            timer.Reset();
            var b = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(0.02f);
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - b;
            stepTicks += timer.FrameTicks;
            steps += timer.FrameSteps;
        }
        var simulation = (physics.SimulationTicks - simulation0) / (double)steps;
        var triggers = (physics.TriggerTicks - triggers0) / (double)steps; // overlap queries, callbacks, zone changes
        var sync = stepTicks / (double)steps - simulation - triggers; // poses in and out of the simulation
        var walks = end.SpanTicks / (double)steps;
        var bookkeeping = walks + triggers;
        var toMs = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"balls: {all.Count} tracked, {manager.BallOnFieldCount} on the field, {scoop.BallsInTrigger.Count} in the scoop, {Holes} holes x {BallsPerHole}, {Forms} form volumes x {perForm}; {zoneChanges / (double)steps:F1} scoop entries and exits a step");
        Console.WriteLine($"per step: force walks {walks * toMs:F4} ms, triggers and their callbacks {triggers * toMs:F4} ms, Jitter2's step {simulation * toMs:F4} ms (and our pose sync {sync * toMs:F4} ms)");
        Console.WriteLine($"ratio bookkeeping / physics simulation: {bookkeeping / simulation:F4} (target <= 0.15)");
        Console.WriteLine($"bytes allocated per step: force walks {end.SpanBytes / (double)steps:F1}, whole frame {frameBytes / (double)steps:F1}");
        return bookkeeping / simulation <= 0.15 && end.SpanBytes == 0 ? 0 : 2;
    }
}
