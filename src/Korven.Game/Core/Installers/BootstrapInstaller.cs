using KORVEN.Core.Settings;
using KORVEN.Core.UI;
using KORVEN.Engine.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core.Installers;

/// <summary>Fills the project context, which lives for the whole run.</summary>
public sealed class BootstrapInstaller : MonoInstaller
{
    public GameObject gameManager = null!;
    public GameObject levelsLoader = null!;
    public GameObject loadingScreen = null!;
    public SO_BasicSettings soBasicSettings = null!;
    public SO_BallsSettings soBallsSettings = null!;

    public override void InstallBindings()
    {
        GameHostOf(Container).Log.Info("BootstrapInstaller is installing bindings in ProjectContext.");
        BindBasicSettings();
        BindBallsSettings();
        BindGameManager();
        BindLevelsLoader();
        BindLoadingScreen();
    }

    /// <summary>
    /// Installers run before their object is in a live scene, so they reach the host through the
    /// container: the start-up binds the host in the project container before the context starts.
    /// </summary>
    internal static GameHost GameHostOf(DiContainer container) => container.TryResolve<GameHost>()
        ?? throw new InvalidOperationException($"The {container.Name} context cannot reach its GameHost: bind the host in the project container before starting it.");

    private void BindBasicSettings() => Container.Bind<SO_BasicSettings>().FromInstance(soBasicSettings).AsSingle();

    private void BindBallsSettings() => Container.Bind<SO_BallsSettings>().FromInstance(soBallsSettings).AsSingle();

    private void BindGameManager() => Container.Bind<GameManager>().FromComponentInNewPrefab(gameManager).AsSingle();

    private void BindLevelsLoader() => Container.Bind<LevelsLoader>().FromComponentInNewPrefab(levelsLoader).AsSingle();

    private void BindLoadingScreen() => Container.Bind<UI_LoadingScreen>().FromComponentInNewPrefab(loadingScreen).AsSingle();
}
