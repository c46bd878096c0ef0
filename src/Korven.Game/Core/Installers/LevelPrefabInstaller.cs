/*
 * Registers the objects of one level so that they can be injected within it and resolved from its
 * container. LevelManager instantiates the level template, then reads that container to find the
 * level's cameras. The form is looked up in the hierarchy, while the other objects come from
 * fields that must be set before InstallBindings runs.
 */
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;
using KORVEN.Player;
using KORVEN.SpawnZones;

namespace KORVEN.Core.Installers;

/// <summary>Fills the context of one level instance; sits on the root of every level template.</summary>
public sealed class LevelPrefabInstaller : MonoInstaller
{
    public const string ScoopTransformId = "ScoopTransform";

    public BallsManager ballsManager = null!;
    public BallsSpawner ballsSpawner = null!;
    public SpawnZonesManager spawnZonesManager = null!;
    public GameCameras gameCameras = null!;
    public Transform scoopTransform = null!;
    public PlayerInput playerInput = null!;
    public Environment environment = null!;

    public override void InstallBindings()
    {
        // Tested before binding, since the hierarchy lookup would have nothing to return; the
        // bindings below are made in either case.
        if (GameObject.GetComponentInChildren<Form>() is null)
            // the level manager reports the missing form; the level still loads
            BootstrapInstaller.GameHostOf(Container).Log.Error($"Level template '{GameObject.Name}' has no active Form below its root; its level context binds none.");
        else
            Container.Bind<Form>().FromComponentInHierarchy(GameObject).AsSingle();
        Container.Bind<BallsManager>().FromInstance(ballsManager).AsSingle();
        Container.Bind<BallsSpawner>().FromInstance(ballsSpawner).AsSingle();
        Container.Bind<SpawnZonesManager>().FromInstance(spawnZonesManager).AsSingle();
        // LevelManager resolves this to reach LevelEndCam, whose priority it resets at each level
        // start.
        Container.Bind<GameCameras>().FromInstance(gameCameras).AsCached();
        // Transform is too general a type to identify the scoop, so whoever asks for it must give
        // the same id.
        Container.Bind<Transform>().WithId(ScoopTransformId).FromInstance(scoopTransform).AsCached();
        Container.Bind<PlayerInput>().FromInstance(playerInput).AsSingle();
        Container.Bind<Environment>().FromInstance(environment).AsSingle();
    }
}
