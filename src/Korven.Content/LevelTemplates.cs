using System.Numerics;
using KORVEN.Content.Balls;
using KORVEN.Content.Player;
using KORVEN.Core.Installers;
using KORVEN.Engine.Physics;
using KORVEN.Engine;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// The level templates "Level1" to "Level3": each root carries its installer, its form with holes,
/// the player, the balls' registry, spawner and spawn zones, the colour volumes of its design, the
/// environment that dresses the island, and its three virtual cameras. Level2 shows the tutorial hint.
/// </summary>
public static class LevelTemplates
{
    public const int Count = 3;
    public const int PlayerCamPriority = 10;
    public const float ColorVolumeSize = 2.2f;

    /// <summary>Where the form sits on the island (the form holder's place).</summary>
    public static readonly Vector3 FormPosition = new(0f, 0f, 4f);
    public static readonly Vector3 ScoopStart = new(0f, 0f, -5f);
    public static readonly Vector3 ShopPosition = new(4.2f, 0f, -8.5f);

    /// <summary>Behind and above the scoop, framed for a portrait screen.</summary>
    public static readonly Vector3 PlayerCamOffset = new(0f, 13f, -9.5f);

    public static string NameOf(int levelNumber) => $"Level{levelNumber}";

    public static GameObject Build(int levelNumber)
    {
        var root = new GameObject(NameOf(levelNumber));
        root.AddComponent<LevelPrefab>();
        var installer = root.AddComponent<LevelPrefabInstaller>();

        var design = LevelDesigns.For(levelNumber);
        FormBuilder.Build(root, FormPosition, design.Form);

        var player = PlayerContent.Build(root, ScoopStart);
        var (balls, spawner, zones) = BallsContent.AddToLevel(root, BallsContent.IslandSpawnZones);
        spawner.minimumBallsOnField = design.MinimumBallsOnField;
        spawner.pool.PreloadCount = design.BallPoolPreload;
        foreach (var volume in design.ColorVolumes) BuildColorVolume(root, volume.Position, volume.Color);

        var environment = root.CreateChild("Environment").AddComponent<Environment>();
        environment.coloredPropsMaterial = new Material("Toon", "ColoredProps") { Color = design.PropsColor };

        installer.ballsManager = balls;
        installer.ballsSpawner = spawner;
        installer.spawnZonesManager = zones;
        installer.gameCameras = BuildCameras(root, player.ScoopTransform, design.Form.Size);
        installer.scoopTransform = player.ScoopTransform;
        installer.playerInput = player.Input;
        installer.environment = environment;

        if (levelNumber == 2) BuildTutorial(root);
        return root;
    }

    /// <summary>A patch of the field that repaints every ball rolling over it, marked on the ground in its colour.</summary>
    private static void BuildColorVolume(GameObject root, Vector3 position, Enums.LevelColor color)
    {
        var go = root.CreateChild($"ColorTrigger {color}", position);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(ColorVolumeSize, 1f, ColorVolumeSize);
        box.IsTrigger = true;
        var trigger = go.AddComponent<ColorTrigger>();
        trigger.color = color;
        var mark = go.CreateChild("Mark", new Vector3(0f, 0.02f, 0f));
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var sprite = mark.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(ColorVolumeSize, ColorVolumeSize);
        sprite.Sprite = "Circle";
        trigger.sprite = sprite;
    }

    private static GameCameras BuildCameras(GameObject root, Transform scoop, Vector2 formSize)
    {
        var go = root.CreateChild("GameCameras");
        var cameras = go.AddComponent<GameCameras>();

        var player = go.CreateChild("PlayerCam");
        var playerCam = player.AddComponent<VirtualCamera>();
        playerCam.Priority = PlayerCamPriority;
        playerCam.Follow = scoop;
        playerCam.FollowOffset = PlayerCamOffset;
        playerCam.FollowDamping = new Vector3(0.4f, 0.4f, 0.4f);
        playerCam.LookAt = scoop;
        playerCam.LookAtOffset = new Vector3(0f, 0f, 3.5f);
        playerCam.Lens = LensSettings.Default with { FieldOfView = 50f };
        var noise = player.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;

        // high enough that the whole form and its rim fit the portrait view
        var levelEnd = go.CreateChild("LevelEndCam", FormPosition + new Vector3(0f, 9f + formSize.Y, -4.5f - formSize.Y * 0.4f));
        levelEnd.Transform.LookAt(FormPosition);
        var levelEndCam = levelEnd.AddComponent<VirtualCamera>();
        levelEndCam.Priority = GameCameras.RestPriority;
        levelEndCam.Lens = LensSettings.Default with { FieldOfView = 50f };

        var shop = go.CreateChild("ShopCam", ShopPosition + new Vector3(-1.5f, 7.5f, -6f));
        shop.Transform.LookAt(ShopPosition);
        var shopCam = shop.AddComponent<VirtualCamera>();
        shopCam.Priority = GameCameras.RestPriority;
        shopCam.Lens = LensSettings.Default with { FieldOfView = 45f };

        cameras.playerCam = playerCam;
        cameras.levelEndCam = levelEndCam;
        cameras.shopCam = shopCam;
        return cameras;
    }

    private static void BuildTutorial(GameObject root)
    {
        var tutorial = root.CreateChild("Tutorial", ScoopStart + new Vector3(0f, 1.6f, 2.2f));
        tutorial.Tag = LevelUniqueActions.TutorialTag;
        tutorial.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        tutorial.Transform.LocalScale = new Vector3(0.01f);
        var canvas = tutorial.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        tutorial.AddComponent<RectTransform>().SizeDelta = new Vector2(560, 150);
        tutorial.AddComponent<WorldCameraCanvasSetter>();
        UiFactory.Stretched(tutorial, "Card").GameObject.AddComponent<Image>().Color = Palette.PanelShade;
        UiFactory.Label(tutorial, "Hint", "PUSH EACH BALL INTO\nA HOLE OF ITS COLOUR", 44, Palette.Cream,
            new Vector2(0.5f, 0.5f), new Vector2(540, 140), Vector2.Zero);
    }
}
