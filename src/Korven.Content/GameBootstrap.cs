using KORVEN.Core;
using KORVEN.Engine.Core;
using KORVEN.Engine.Services;
using KORVEN.Engine.Storage;

namespace KORVEN.Content;

/// <summary>
/// Starts the game on a host: the file preference store, the settings, the main scene as build
/// index 0, the platform bindings (the host, its platform services and the SDK's values) in the
/// project container, then the project context, the physics warm-up and the main scene. The game reports to the host's
/// <see cref="PlatformServices"/>: set them (the window's desktop ones, a test's fakes) before starting.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Starts with the settings shipped in content/ (or <paramref name="contentFolder"/>).</summary>
    public static GameContent Start(GameHost host, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var content = GameContent.Load(contentFolder);
        Start(host, content);
        return content;
    }

    public static void Start(GameHost host, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Preferences = FilePreferenceStore.ForHost(host);

        var index = host.Scenes.Register(MainSceneBuilder.SceneName, MainSceneBuilder.Build);
        if (index != 0)
            throw new InvalidOperationException($"The main scene must be build index 0, but {index} scenes were registered before it.");

        var project = host.ProjectContainer;
        project.Bind<GameHost>().FromInstance(host).AsSingle();
        project.Bind<PlatformServices>().FromInstance(host.GetSystem<PlatformServices>()).AsSingle();
        project.Bind<SocialSdkSettings>().FromInstance(content.SocialSdk).AsSingle();
        host.StartProjectContext(ProjectContextBuilder.Build(content.BasicSettings, content.BallsSettings));
        // the collision code's first run, here rather than when the first balls land
        host.Physics.WarmUp();
        host.Scenes.LoadNow(index);
    }
}
