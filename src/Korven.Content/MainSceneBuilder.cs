using System.Numerics;
using KORVEN.Content.Balls;
using KORVEN.Core;
using KORVEN.Core.Installers;
using KORVEN.Engine;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.UpgradesShop;

namespace KORVEN.Content;

/// <summary>
/// The main scene (build index 0, "Main"): light, main camera with its brain, the island with its
/// floor and form holder, the shop zone with its panel and controller, the game's managers (the
/// autopilot among them, off), the balls' materials, splash spawner and kill volume, the HUD, the
/// tuning panel, the rendering benchmark overlay (off), and the scene context.
/// </summary>
public static class MainSceneBuilder
{
    public const string SceneName = "Main";
    public const float IslandWidth = 14f;
    public const float IslandLength = 24f;
    /// <summary>
    /// The island's grass reaches this far past the field on every side, so its rounded outline holds
    /// the whole field rectangle; the floor slab covers the island's full extent.
    /// </summary>
    public const float IslandMargin = 1f;
    /// <summary>Side of the shop zone's trigger volume, a little smaller than its pad.</summary>
    public const float ShopZoneSize = 2.8f;

    public static void Build(Scene scene)
    {
        var light = scene.CreateObject("Directional Light");
        light.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 6f, MathF.PI / 3.2f, 0f);
        light.AddComponent<Light>();

        var cameraGo = scene.CreateObject("Main Camera");
        cameraGo.Tag = Camera.MainCameraTag;
        cameraGo.Transform.LocalPosition = LevelTemplates.ScoopStart + LevelTemplates.PlayerCamOffset;
        cameraGo.Transform.LookAt(LevelTemplates.ScoopStart + new Vector3(0, 0, 3.5f));
        var camera = cameraGo.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.65f, 0.89f, 1f);
        cameraGo.AddComponent<CameraBrain>();

        var (island, floor, islandRenderer) = BuildIsland(scene);
        var formHolder = island.CreateChild("FormHolder", LevelTemplates.FormPosition);

        var shop = island.CreateChild("ShopZone", LevelTemplates.ShopPosition + new Vector3(0, 0.01f, 0));
        var pad = shop.AddComponent<MeshRenderer>();
        pad.Mesh = Shapes.Disc("ShopPad", 1.6f);
        pad.SharedMaterial = new Material("Toon", "ShopPad") { Color = new Color(1f, 0.79f, 0.18f) };
        pad.ShadowCasting = false;
        var shopPanel = ShopPanelBuilder.Build(scene);
        var shopVolume = shop.AddComponent<BoxCollider>();
        shopVolume.IsTrigger = true;
        shopVolume.Center = new Vector3(0f, 0.6f, 0f);
        shopVolume.Size = new Vector3(ShopZoneSize, 1.2f, ShopZoneSize);
        shop.AddComponent<UpgradesShopTrigger>().shopUI = shopPanel;
        var shopController = scene.CreateObject("UpgradesShop").AddComponent<UpgradesShopController>();
        shopController.uiView = shopPanel;
        shopController.poofParticles = PurchaseEffectTemplate.Build();

        var managers = scene.CreateObject("Managers");
        var levelManager = managers.AddComponent<LevelManager>();
        managers.AddComponent<SimpleSaver>();
        managers.AddComponent<FPSSetter>();
        managers.AddComponent<LevelUniqueActions>().shopGameObject = shop;
        // off unless a demo or a test turns it on
        managers.AddComponent<Autopilot>().Enabled = false;

        var balls = BallsContent.AddToMainScene(scene);

        var hud = HudBuilder.Build(scene, levelManager);
        PauseCardBuilder.Build(scene);
        TuningPanelBuilder.Build(scene);
        // off in the shipped game: F8 (or the window's --overlay) shows it
        scene.CreateObject("RenderingBenchmark").AddComponent<SRPBatcherBenchmark>().m_Enable = false;

        var context = scene.CreateObject("SceneContext");
        context.AddComponent<SceneContext>();
        var installer = context.AddComponent<SceneContextMainInstaller>();
        installer.levelManager = levelManager;
        installer.materialsManager = balls.Materials;
        installer.mainJoystick = hud.Joystick;
        installer.mainCamera = camera;
        installer.floorCollider = floor;
        installer.islandFormHolder = formHolder.Transform;
        installer.mainUI = hud.MainUI;
        installer.killTrigger = balls.Kill;
        installer.bombPrefab = BombTemplate.Build();
        installer.IslandRenderer = islandRenderer;
        installer.ballSplashSpawner = balls.Splashes;
        installer.upgradesShopController = shopController;

        // last: its creation moves it to the persistent scene, and the scene going live walks its roots
        // by index, so a root removed earlier in that walk would make it skip the next one
        scene.CreateObject("FBManager").AddComponent<FBManager>();
    }

    private static (GameObject Island, Collider Floor, Renderer Renderer) BuildIsland(Scene scene)
    {
        var island = scene.CreateObject("Island");
        var renderer = island.AddComponent<MeshRenderer>();
        renderer.Mesh = IslandMesh.Build(IslandWidth + 2f * IslandMargin, IslandLength + 2f * IslandMargin);
        var material = new Material("Island", "Island");
        material.SetColor(Environment.BaseColorProperty, Palette.Grass);
        material.SetColor(Environment.ShadowColorProperty, Palette.GrassShadow);
        renderer.SharedMaterial = material;

        // the field's floor: a slab whose top is the island's surface
        var floorGo = island.CreateChild("Floor", new Vector3(0f, -0.5f, 0f));
        var floor = floorGo.AddComponent<BoxCollider>();
        floor.Size = new Vector3(IslandWidth + 2f * IslandMargin, 1f, IslandLength + 2f * IslandMargin);
        return (island, floor, renderer);
    }
}
