using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>Marks the object whose installers fill a scene's container (or the project's).</summary>
public sealed class SceneContext : Component
{
    /// <summary>Installers to run in order; when empty, every installer on this object in component order.</summary>
    public List<MonoInstaller> installers = new();

    internal void Install(DiContainer container)
    {
        var list = installers.Count > 0 ? installers : GameObject.GetComponents<MonoInstaller>();
        foreach (var installer in list) installer.RunInstall(container);
    }
}
