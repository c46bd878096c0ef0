using System.Numerics;
using KORVEN.Content.Balls;
using KORVEN.Content.Levels;
using KORVEN.Content.Player;
using KORVEN.Content.Factory;
using KORVEN.Core.Installers;
using KORVEN.Engine.Physics;
using KORVEN.Engine;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// Builds a level template from its design: the root carries its installer, its form with holes,
/// the player, the balls' registry, spawner and spawn zones, the volumes and paint factories of the
/// design, the environment that dresses the island, its three virtual cameras and, when the design
/// has one, the tutorial card.
/// </summary>
public static class LevelTemplates
{
    public const int PlayerCamPriority = 10;

    /// <summary>Where the form sits on the island (the form holder's place).</summary>
    public static readonly Vector3 FormPosition = new(0f, 0f, 4f);
    public static readonly Vector3 ScoopStart = new(0f, 0f, -5f);
    public static readonly Vector3 ShopPosition = new(4.2f, 0f, -8.5f);

    /// <summary>Behind and above the scoop, framed for a portrait screen; a design may frame its level otherwise.</summary>
    public static readonly Vector3 PlayerCamOffset = new CameraDesign().FollowOffset;

    public static GameObject Build(string name, LevelDesign design)
    {
        var root = new GameObject(name);
        root.AddComponent<LevelPrefab>();
        var installer = root.AddComponent<LevelPrefabInstaller>();

        FormBuilder.Build(root, FormPosition, design.Form);

        var player = PlayerContent.Build(root, ScoopStart);
        var zones = design.SpawnZones.Select(z => (z.Center, z.Size)).ToList();
        var (balls, spawner, zonesManager) = BallsContent.AddToLevel(root, zones);
        spawner.minimumBallsOnField = design.MinimumBallsOnField;
        spawner.pool.PreloadCount = design.BallPoolPreload;
        FieldVolumes.Build(root, design);
        foreach (var factory in design.Factories) FactoryTemplate.Build(root, factory);

        var environment = root.CreateChild("Environment").AddComponent<Environment>();
        environment.coloredPropsMaterial = new Material("Toon", "ColoredProps") { Color = design.PropsColor };

        installer.ballsManager = balls;
        installer.ballsSpawner = spawner;
        installer.spawnZonesManager = zonesManager;
        installer.gameCameras = BuildCameras(root, player.ScoopTransform, design);
        installer.scoopTransform = player.ScoopTransform;
        installer.playerInput = player.Input;
        installer.environment = environment;

        if (!string.IsNullOrWhiteSpace(design.Tutorial)) BuildTutorial(root, design.Tutorial);
        return root;
    }

    private static GameCameras BuildCameras(GameObject root, Transform scoop, LevelDesign design)
    {
        var go = root.CreateChild("GameCameras");
        var cameras = go.AddComponent<GameCameras>();

        var player = go.CreateChild("PlayerCam");
        var playerCam = player.AddComponent<VirtualCamera>();
        playerCam.Priority = PlayerCamPriority;
        playerCam.Follow = scoop;
        playerCam.FollowOffset = design.Camera.FollowOffset;
        playerCam.FollowDamping = new Vector3(0.4f, 0.4f, 0.4f);
        playerCam.LookAt = scoop;
        playerCam.LookAtOffset = new Vector3(0f, 0f, design.Camera.LookAhead);
        playerCam.Lens = LensSettings.Default with { FieldOfView = design.Camera.FieldOfView };
        var noise = player.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        CameraFramingBuilder.Add(go, playerCam, scoop, design);

        // high enough that the whole form and its rim fit the portrait view
        var formSize = design.Form.Size;
        var levelEnd = go.CreateChild("LevelEndCam");
        LevelEndFraming.Place(levelEnd.Transform, FormPosition, formSize, 50f);
        var levelEndCam = levelEnd.AddComponent<VirtualCamera>();
        levelEndCam.Priority = GameCameras.RestPriority;
        levelEndCam.Lens = LensSettings.Default with { FieldOfView = 50f };

        var shop = go.CreateChild("ShopCam", ShopPosition + new Vector3(-1.5f, 7.5f, -6f));
        // aimed past the pad, so the stickman on it shows below the shop panel at the top of the screen
        shop.Transform.LookAt(ShopPosition + new Vector3(0.55f, 0f, 2.2f));
        var shopCam = shop.AddComponent<VirtualCamera>();
        shopCam.Priority = GameCameras.RestPriority;
        shopCam.Lens = LensSettings.Default with { FieldOfView = 45f };

        cameras.playerCam = playerCam;
        cameras.levelEndCam = levelEndCam;
        cameras.shopCam = shopCam;
        return cameras;
    }

    private static void BuildTutorial(GameObject root, string text) => TutorialCardBuilder.Build(root, text);
}
