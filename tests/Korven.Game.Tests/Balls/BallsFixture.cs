using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Content.Balls;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine;
using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Balls;

/// <summary>
/// A headless level of the ball subsystem without the rest of the game: the main scene's materials,
/// kill volume, splash spawner, floor and form, and a level with the registry and its volumes. The
/// volumes built here have no colliders, so tests drive entries and exits themselves; balls are real
/// bodies, kept still unless a test wants them to move.
/// </summary>
internal sealed class BallsFixture : IDisposable
{
    public static readonly Color[] Colors =
    {
        new(0.9f, 0.9f, 0.9f), new(1f, 0.25f, 0.35f), new(0.2f, 0.6f, 1f), new(1f, 0.8f, 0.1f),
    };

    public readonly GameHost Host;
    public readonly Scene Scene;
    public readonly CaptureLogSink Log;
    public readonly TimedHaptics Haptics = new();
    public readonly SO_BallsSettings Settings = new();
    public readonly SO_Level Level = new() { AssetName = "TestLevel" };
    public readonly DiContainer Container;
    public readonly LevelsLoader Loader;
    public readonly MaterialsManager Materials;
    public readonly KillTrigger Kill;
    public readonly BallSplashSpawner Splashes;
    public readonly Collider Floor;
    public readonly Form Form;
    public readonly GameObject LevelRoot;
    public BallsManager Manager = null!;
    public ScoopBallTrigger Scoop = null!;

    public BallsFixture(int seed = 1, bool gravity = false)
    {
        (Host, Scene, Log) = TestHosts.New(seed);
        Haptics.Host = Host;
        if (!gravity) Host.Physics.Gravity = Vector3.Zero;
        Level.LevelColors = Colors.ToList();
        Settings.FieldColliderMaterial = new PhysicsMaterial("Field");
        Settings.ScoopColliderMaterial = new PhysicsMaterial("Scoop");
        Settings.HoleColliderMaterial = new PhysicsMaterial("Hole");
        Settings.FormColliderMaterial = new PhysicsMaterial("Form");

        // the loader and the level manager stay outside the scene: only their level and event are used
        Loader = new GameObject("Loader").AddComponent<LevelsLoader>();
        SetCurrentLevel(Loader, Level);
        var levelManager = new GameObject("LevelManager").AddComponent<LevelManager>();
        var main = new GameObject("Main");
        Materials = main.CreateChild("Materials").AddComponent<MaterialsManager>();
        Kill = main.CreateChild("Kill").AddComponent<KillTrigger>();
        Splashes = BallsContent.AddSplashSpawner(main);
        var floorGo = main.CreateChild("Floor", new Vector3(0, -0.5f, 0));
        var floor = floorGo.AddComponent<BoxCollider>();
        floor.Size = new Vector3(40, 1, 40);
        Floor = floor;
        var formGo = main.CreateChild("Form", new Vector3(0, -20, 0));
        Form = formGo.AddComponent<Form>();
        var formCollider = formGo.AddComponent<BoxCollider>();
        formCollider.Size = new Vector3(2, 1, 2);
        Form.FormCollider = formCollider;

        Container = new DiContainer(Host, null, "balls test");
        Container.Bind<SO_BallsSettings>().FromInstance(Settings).AsSingle();
        Container.Bind<LevelsLoader>().FromInstance(Loader).AsSingle();
        Container.Bind<LevelManager>().FromInstance(levelManager).AsSingle();
        Container.Bind<MaterialsManager>().FromInstance(Materials).AsSingle();
        Container.Bind<KillTrigger>().FromInstance(Kill).AsSingle();
        Container.Bind<BallSplashSpawner>().FromInstance(Splashes).AsSingle();
        Container.Bind<Form>().FromInstance(Form).AsSingle();
        Container.Bind<Collider>().WithId("Floor").FromInstance(Floor).AsSingle();
        var platform = Host.GetSystem<PlatformServices>();
        platform.Haptics = Haptics;
        Container.Bind<PlatformServices>().FromInstance(platform).AsSingle();
        Container.ResolveAllBindings();
        Container.InjectGameObject(main);
        Scene.Add(main);
        Materials.RecreateAllMaterials();

        LevelRoot = new GameObject("Level");
    }

    /// <summary>The loader's level is set by its load routine only; tests put it there directly.</summary>
    public static void SetCurrentLevel(LevelsLoader loader, SO_Level level) => loader.CurrentLevelSO = level;

    /// <summary>Adds the registry and the scoop volume (plus whatever <paramref name="build"/> puts under the level) and starts them.</summary>
    public BallsFixture StartLevel(Action<GameObject>? build = null)
    {
        Manager = LevelRoot.AddComponent<BallsManager>();
        Scoop = LevelRoot.CreateChild("Scoop").AddComponent<ScoopBallTrigger>();
        build?.Invoke(LevelRoot);
        Container.Bind<BallsManager>().FromInstance(Manager).AsSingle();
        Container.InjectGameObject(LevelRoot);
        Scene.Add(LevelRoot);
        Host.Frame(1f / 60f);
        return this;
    }

    public HoleBallTrigger AddHole(Enums.LevelColor color)
    {
        var hole = new GameObject($"Hole {color}").AddComponent<HoleBallTrigger>();
        AddVolume(hole.GameObject);
        hole.Init(color);
        return hole;
    }

    public FormBallTrigger AddForm(int ballsNeeded)
    {
        var form = new GameObject("FormVolume").AddComponent<FormBallTrigger>();
        AddVolume(form.GameObject);
        form.Init(ballsNeeded);
        return form;
    }

    private void AddVolume(GameObject go)
    {
        Container.InjectGameObject(go);
        go.Transform.SetParent(LevelRoot.Transform, false);
        Host.Frame(1f / 60f); // volumes register on their first frame
    }

    /// <summary>A ball like the template's, placed in the scene and tracked by the registry.</summary>
    private int _balls;

    public BallC Ball(Vector3? position = null, Enums.LevelColor color = Enums.LevelColor.Unknown)
    {
        var go = BallsContent.BuildBall();
        // apart from each other, so still balls never touch
        go.Transform.LocalPosition = position ?? new Vector3(_balls % 40 * 0.5f - 10f, 5f, _balls / 40 * 0.5f);
        _balls++;
        go.Transform.SetParent(LevelRoot.Transform, false);
        var ballC = Manager.Track(go, true)!;
        if (color != Enums.LevelColor.Unknown) Manager.PaintBall(ballC, color);
        return ballC;
    }

    public void Dispose() => Host.Dispose();
}
