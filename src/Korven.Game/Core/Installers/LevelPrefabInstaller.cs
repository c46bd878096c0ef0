using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core.Installers;

/// <summary>Fills the context of one level instance; sits on the root of every level template.</summary>
public sealed class LevelPrefabInstaller : MonoInstaller
{
    public const string ScoopTransformId = "ScoopTransform";

    public GameCameras gameCameras = null!;
    public Transform scoopTransform = null!;

    public override void InstallBindings()
    {
        if (GameObject.GetComponentInChildren<Form>() is null)
            // the level manager reports the missing form; the level still loads
            BootstrapInstaller.GameHostOf(Container).Log.Error($"Level template '{GameObject.Name}' has no active Form below its root; its level context binds none.");
        else
            Container.Bind<Form>().FromComponentInHierarchy(GameObject).AsSingle();
        Container.Bind<GameCameras>().FromInstance(gameCameras).AsCached();
        Container.Bind<Transform>().WithId(ScoopTransformId).FromInstance(scoopTransform).AsCached();
    }
}
