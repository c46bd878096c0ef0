using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>Marks the object whose installers fill a scene's container (or the project's).</summary>
public sealed class SceneContext : Component
{
    /// <summary>Installers to run in order; when empty, every installer on this object in component order.</summary>
    public List<MonoInstaller> installers = new();

    /// <summary>
    /// The installers of a context object (project, scene or template root): its SceneContext's list
    /// when that is not empty, else every installer on the object in component order.
    /// </summary>
    internal static IReadOnlyList<MonoInstaller> InstallersOf(GameObject contextObject)
    {
        var context = contextObject.GetComponent<SceneContext>();
        return context is { installers.Count: > 0 } ? context.installers : contextObject.GetComponents<MonoInstaller>();
    }
}
