using KORVEN.Core;
using KORVEN.Engine.Core;
using KORVEN.Engine.Storage;

namespace KORVEN.Content;

/// <summary>
/// Starts the game on a host: the file preference store, the settings, the main scene as build
/// index 0, the platform bindings (the host, its services and the SDK's values) in the project
/// container, then the project context and the main scene.
/// </summary>
public static class GameBootstrap
{
    /// <summary>Starts with the desktop's services and the shipped settings; what the window calls.</summary>
    public static GameContent Start(GameHost host) => Start(host, GameServices.Desktop(host));

    /// <summary>Starts with the settings shipped in content/ (or <paramref name="contentFolder"/>).</summary>
    public static GameContent Start(GameHost host, GameServices services, string? contentFolder = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var content = GameContent.Load(contentFolder);
        Start(host, services, content);
        return content;
    }

    public static void Start(GameHost host, GameServices services, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(services);
        host.Preferences = FilePreferenceStore.ForHost(host);

        var index = host.Scenes.Register(MainSceneBuilder.SceneName, MainSceneBuilder.Build);
        if (index != 0)
            throw new InvalidOperationException($"The main scene must be build index 0, but {index} scenes were registered before it.");

        var project = host.ProjectContainer;
        project.Bind<GameHost>().FromInstance(host).AsSingle();
        project.Bind<GameServices>().FromInstance(services).AsSingle();
        project.Bind<SocialSdkSettings>().FromInstance(content.SocialSdk).AsSingle();
        host.StartProjectContext(ProjectContextBuilder.Build(content.BasicSettings, content.BallsSettings));
        host.Scenes.LoadNow(index);
    }
}
