using System.Numerics;
using KORVEN.Balls;
using KORVEN.SpawnZones;
using KORVEN.Balls.Manager;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Core;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Pooling;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Balls;
using BombC = KORVEN.Bomb.Bomb;

namespace KORVEN.Game.Tests.Forms;

/// <summary>
/// The ball fixture plus what holes and bombs need: a spawner that only spawns when asked, the level
/// cameras, a bomb template and a saver. Holes are built as the content builds them, with volumes
/// the tests fill by hand (<see cref="BallTrigger.ManualEnter"/> stands in for a ball coming through).
/// </summary>
internal sealed class FormFixture : IDisposable
{
    public readonly BallsFixture Balls;
    public readonly GameCameras Cameras;
    public readonly BombC BombTemplate;
    public readonly SimpleSaver Saver;
    public BallsSpawner Spawner = null!;

    public FormFixture(int startCoins = 100)
    {
        Balls = new BallsFixture();
        var main = new GameObject("FormMain");
        Saver = main.CreateChild("Saver").AddComponent<SimpleSaver>();
        Saver.Construct(new SO_BasicSettings { PlayerBalanceStartMoney = startCoins });

        var cams = main.CreateChild("Cameras");
        Cameras = cams.AddComponent<GameCameras>();
        var player = cams.CreateChild("PlayerCam");
        Cameras.playerCam = player.AddComponent<VirtualCamera>();
        player.AddComponent<CameraNoise>();
        Cameras.levelEndCam = cams.CreateChild("LevelEndCam").AddComponent<VirtualCamera>();
        Cameras.levelEndCam.Priority = GameCameras.RestPriority;
        Cameras.shopCam = cams.CreateChild("ShopCam").AddComponent<VirtualCamera>();
        Balls.Scene.Add(main);

        BombTemplate = BuildBomb();
    }

    public static BombC BuildBomb()
    {
        var go = new GameObject("Bomb");
        var bomb = go.AddComponent<BombC>();
        bomb.rb = go.AddComponent<Rigidbody>();
        bomb.rb.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        bomb.rend = go.AddComponent<MeshRenderer>();
        return bomb;
    }

    public GameHost Host => Balls.Host;

    /// <summary>Starts the ball level with a spawner whose field minimum is 0, so it spawns only when asked.</summary>
    public FormFixture StartLevel()
    {
        Balls.StartLevel(level =>
        {
            var poolGo = level.CreateChild("BallPool");
            var pool = poolGo.AddComponent<ObjectPool>();
            pool.Template = Content.Balls.BallsContent.BuildBall();
            pool.PreloadCount = 120;
            Spawner = level.CreateChild("Spawner").AddComponent<BallsSpawner>();
            Spawner.pool = pool;
            Spawner.minimumBallsOnField = 0;
            var zones = level.CreateChild("Zones").AddComponent<SpawnZonesManager>();
            Balls.Container.Bind<SpawnZonesManager>().FromInstance(zones).AsSingle();
            Balls.Container.Bind<Transform>().WithId("ScoopTransform").FromInstance(level.Transform).AsSingle();
        });
        Balls.Container.Bind<BallsSpawner>().FromInstance(Spawner).AsSingle();
        Balls.Container.Bind<BombC>().FromInstance(BombTemplate).AsSingle();
        Balls.Container.Bind<GameCameras>().FromInstance(Cameras).AsSingle();
        return this;
    }

    /// <summary>A hole as the content builds it: opening, collecting volume, two-material rim, indicator, visuals.</summary>
    public Hole AddHole(Enums.LevelColor color, int ballsNeeded, Action<Hole>? configure = null, Vector3? position = null)
    {
        var go = new GameObject($"Hole {color}");
        go.Transform.LocalPosition = position ?? new Vector3(0, 0, 10);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var hole = go.AddComponent<Hole>();
        hole.color = color;
        hole.ballsNeeded = ballsNeeded;
        hole.holeBallTrigger = go.CreateChild("Opening").AddComponent<HoleBallTrigger>();
        hole.formBallTrigger = go.CreateChild("Collect").AddComponent<FormBallTrigger>();
        hole.visualsHolder = go.CreateChild("Visuals");
        hole.holeRenderer = hole.visualsHolder.CreateChild("Rim").AddComponent<MeshRenderer>();
        hole.holeRenderer.SharedMaterials = new Material?[] { new("Toon", "Rim"), new("Toon", "HoleColour") };
        hole.holeRendererColorMaterialID = 1;
        hole.holeBombFillIndicatorGO = go.CreateChild("Indicator");
        hole.holeBombFillIndicator = hole.holeBombFillIndicatorGO.AddComponent<Image>();
        hole.TurnOffWhenHoleCloses.Add(hole.holeBombFillIndicatorGO);
        configure?.Invoke(hole);
        Balls.Container.InjectGameObject(go);
        go.Transform.SetParent(Balls.LevelRoot.Transform, false);
        Host.Frame(1f / 60f);
        return hole;
    }

    /// <summary>Puts <paramref name="count"/> balls of the colour into the volume, as if they had come through the opening.</summary>
    public void Collect(FormBallTrigger volume, int count, Enums.LevelColor color)
    {
        for (var i = 0; i < count; i++)
        {
            var ballC = Balls.Ball(new Vector3(50 + i * 0.4f, 1, 50), color);
            volume.ColliderEntered(ballC.GO);
        }
    }

    public void Dispose() => Balls.Dispose();
}
