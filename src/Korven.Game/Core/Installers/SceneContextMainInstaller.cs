/*
 * Makes the main scene's objects available for injection, each bound as the instance held in a
 * field. LevelManager is itself one of them and receives others bound here, such as the camera,
 * the main UI and the form holder, through its Construct. The fields must be assigned before
 * InstallBindings runs, because the bindings take their values then.
 */
using KORVEN.Balls;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;
using KORVEN.UpgradesShop;

namespace KORVEN.Core.Installers;

/// <summary>Fills the main scene's context with the scene's own objects; the bomb is the one template among them, handed out as is.</summary>
public sealed class SceneContextMainInstaller : MonoInstaller
{
    /// <summary>
    /// The ids tell apart bindings of general engine types; an injection point must repeat the id,
    /// as LevelManager does with FormHolderId.
    /// </summary>
    public const string FloorId = "Floor";
    public const string FormHolderId = "FormHolder";
    public const string IslandRendererId = "IslandRenderer";

    public LevelManager levelManager = null!;
    public MaterialsManager materialsManager = null!;
    public Joystick mainJoystick = null!;
    public Camera mainCamera = null!;
    public Collider floorCollider = null!;
    public Transform islandFormHolder = null!;
    public UI_MainUI mainUI = null!;
    public KillTrigger killTrigger = null!;
    public Bomb.Bomb bombPrefab = null!;
    public Renderer IslandRenderer = null!;
    public BallSplashSpawner ballSplashSpawner = null!;
    public UpgradesShopController upgradesShopController = null!;

    public override void InstallBindings()
    {
        Container.Bind<LevelManager>().FromInstance(levelManager).AsSingle();
        // Its material list is filled from LevelManager's OnLevelStart, so resolving it does not
        // mean that ball materials exist yet.
        Container.Bind<MaterialsManager>().FromInstance(materialsManager).AsSingle();
        Container.Bind<BallSplashSpawner>().FromInstance(ballSplashSpawner).AsSingle();
        Container.Bind<Collider>().WithId(FloorId).FromInstance(floorCollider).AsSingle();
        Container.Bind<Joystick>().FromInstance(mainJoystick).AsSingle();
        Container.Bind<Camera>().FromInstance(mainCamera).AsSingle();
        // LevelManager moves each spawned level's form under this transform and sets its local
        // position to zero, so moving the holder moves the form.
        Container.Bind<Transform>().WithId(FormHolderId).FromInstance(islandFormHolder).AsSingle();
        Container.Bind<UI_MainUI>().FromInstance(mainUI).AsSingle();
        Container.Bind<KillTrigger>().FromInstance(killTrigger).AsSingle();
        Container.Bind<Bomb.Bomb>().FromInstance(bombPrefab).AsSingle();
        Container.Bind<Renderer>().WithId(IslandRendererId).FromInstance(IslandRenderer).AsSingle();
        Container.Bind<UpgradesShopController>().FromInstance(upgradesShopController).AsSingle();
    }
}
