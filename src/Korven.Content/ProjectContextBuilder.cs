/*
 * Puts together the project context object: a scene context plus an installer whose fields receive
 * the templates built here and the two settings objects passed in.
 */
using KORVEN.Core;
using KORVEN.Core.Installers;
using KORVEN.Core.Settings;
using KORVEN.Engine.Injection;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content;

/// <summary>The project context object and the three templates its installer instantiates.</summary>
public static class ProjectContextBuilder
{
    public const string Name = "ProjectContext";

    public static GameObject Build(SO_BasicSettings basicSettings, SO_BallsSettings ballsSettings)
    {
        var context = new GameObject(Name);
        context.AddComponent<SceneContext>();
        var installer = context.AddComponent<BootstrapInstaller>();
        installer.gameManager = Template<GameManager>("GameManager");
        installer.levelsLoader = Template<LevelsLoader>("LevelsLoader");
        installer.loadingScreen = LoadingScreenTemplate.Build();
        installer.soBasicSettings = basicSettings;
        installer.soBallsSettings = ballsSettings;
        return context;
    }

    /// <summary>
    /// Makes a parentless object with T as the one component added. The installer's field is what
    /// ties it to the context, so a new template also needs an assignment in Build.
    /// </summary>
    private static GameObject Template<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<T>();
        return go;
    }
}
