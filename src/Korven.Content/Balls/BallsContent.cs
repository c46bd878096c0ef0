using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Engine;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Pooling;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.SpawnZones;

namespace KORVEN.Content.Balls;

/// <summary>
/// The balls' part of the scenes and templates: the ball and splash templates, the main scene's
/// ball materials, splash spawner and kill volume, and each level's registry, spawner, pool, spawn
/// zones and the scoop's volume. The installers bind what these return.
/// </summary>
public static class BallsContent
{
    public const float BallRadius = 0.15f;
    public const int BallPoolPreload = 400;
    /// <summary>All the splash pool holds: a closing hole bursts its whole surplus at once (40 and more from a 100-ball hole).</summary>
    public const int SplashPoolPreload = 64;

    /// <summary>A ball: tag, body, collider, renderer and its burst on the root, as the registry expects.</summary>
    public static GameObject BuildBall(Mesh? mesh = null, Material? material = null)
    {
        var go = new GameObject("Ball") { Tag = BallTrigger.BallTag };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.101f;
        body.Drag = 3f;
        body.AngularDrag = 0.5f;
        go.AddComponent<SphereCollider>().Radius = BallRadius;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh ?? BallMeshes.Sphere(BallRadius);
        renderer.SharedMaterial = material ?? BallMaterial();
        SoftBurst(go.AddComponent<ParticleSystem>(), 14, 1.4f, 0.09f);
        return go;
    }

    /// <summary>The template every ball material copies: the lit toon shader, coloured per level.</summary>
    public static Material BallMaterial() => new("Toon", "Ball") { Color = Color.White };

    /// <summary>The splash of a wrong-coloured ball: a soft burst that returns itself to its pool.</summary>
    public static GameObject SplashTemplate()
    {
        var go = new GameObject("BallSplash");
        SoftBurst(go.AddComponent<ParticleSystem>(), 26, 2.2f, 0.13f);
        go.AddComponent<BallSplashInWrongHole>();
        return go;
    }

    /// <summary>A short, round puff of a few fading particles; played only when asked.</summary>
    private static void SoftBurst(ParticleSystem effect, int count, float speed, float size)
    {
        ParticleBursts.OneShot(effect, count, duration: 0.6f, radius: BallRadius, endSize: 0.2f);
        var main = effect.Main;
        main.PlayOnAwake = false;
        main.StartLifetime = new FloatRange(0.35f, 0.6f);
        main.StartSpeed = new FloatRange(speed * 0.5f, speed);
        main.StartSize = new FloatRange(size * 0.7f, size);
        main.GravityModifier = 0.6f;
    }

    /// <summary>Where packs land on the 14 x 24 island: two side strips, a band in front of the form and one behind it.</summary>
    public static readonly (Vector3 Center, Vector3 Size)[] IslandSpawnZones =
    {
        (new Vector3(-5.5f, 0f, 1f), new Vector3(2f, 1f, 18f)),
        (new Vector3(5.5f, 0f, 1f), new Vector3(2f, 1f, 18f)),
        (new Vector3(0f, 0f, -1.5f), new Vector3(8f, 1f, 2.5f)),
        (new Vector3(0f, 0f, 10f), new Vector3(8f, 1f, 2.5f)),
    };

    /// <summary>The main scene's ball objects; the main installer binds all three as single services.</summary>
    public readonly record struct MainSceneParts(MaterialsManager Materials, BallSplashSpawner Splashes, KillTrigger Kill);

    /// <summary>Main scene: ball materials, splash spawner and the kill volume below the island.</summary>
    public static MainSceneParts AddToMainScene(Scene scene)
    {
        var balls = scene.CreateObject("Balls");
        var materials = AddMaterialsManager(balls);
        var splashes = AddSplashSpawner(balls);
        var killGo = balls.CreateChild("KillVolume", new Vector3(0f, -8f, 0f));
        var box = killGo.AddComponent<BoxCollider>();
        box.Size = new Vector3(80f, 2f, 80f);
        box.IsTrigger = true;
        return new MainSceneParts(materials, splashes, AddKillTrigger(killGo));
    }

    /// <summary>Main scene: the ball materials, kept across levels.</summary>
    public static MaterialsManager AddMaterialsManager(GameObject parent)
    {
        var manager = parent.CreateChild("BallMaterials").AddComponent<MaterialsManager>();
        manager.ballMaterial = BallMaterial();
        return manager;
    }

    /// <summary>Main scene: the splash spawner with its pool.</summary>
    public static BallSplashSpawner AddSplashSpawner(GameObject parent)
    {
        var go = parent.CreateChild("BallSplashSpawner");
        var pool = go.AddComponent<ObjectPool>();
        pool.Template = SplashTemplate();
        pool.PreloadCount = SplashPoolPreload;
        pool.Capacity = SplashPoolPreload;
        pool.Recycle = true;
        var spawner = go.AddComponent<BallSplashSpawner>();
        spawner.pool = pool;
        return spawner;
    }

    /// <summary>Main scene: makes <paramref name="killVolume"/> (a trigger collider below the island) report fallen balls.</summary>
    public static KillTrigger AddKillTrigger(GameObject killVolume) => killVolume.AddComponent<KillTrigger>();

    /// <summary>Level template: registry, spawner with its ball pool, and the spawn zones (centre and size each).</summary>
    public static (BallsManager Manager, BallsSpawner Spawner, SpawnZonesManager Zones) AddToLevel(
        GameObject levelRoot, IReadOnlyList<(Vector3 Center, Vector3 Size)> zones)
    {
        var balls = levelRoot.CreateChild("Balls");
        var manager = balls.AddComponent<BallsManager>();

        var template = BuildBall();
        var poolGo = balls.CreateChild("BallPool");
        var pool = poolGo.AddComponent<ObjectPool>();
        pool.Template = template;
        pool.PreloadCount = BallPoolPreload;
        var spawner = balls.AddComponent<BallsSpawner>();
        spawner.pool = pool;
        spawner.ballPrefab = template;
        manager.spawner = spawner;

        var zonesGo = levelRoot.CreateChild("SpawnZones");
        var zonesManager = zonesGo.AddComponent<SpawnZonesManager>();
        for (var i = 0; i < zones.Count; i++)
            zonesGo.CreateChild($"SpawnZone{i}", zones[i].Center).AddComponent<SpawnZone>().bounds = zones[i].Size;
        return (manager, spawner, zonesManager);
    }
}
