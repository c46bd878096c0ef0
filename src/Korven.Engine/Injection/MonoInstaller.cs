using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>A component that fills a context's container when the context starts.</summary>
public abstract class MonoInstaller : Component
{
    /// <summary>The container being installed; set just before <see cref="InstallBindings"/>.</summary>
    protected DiContainer Container { get; private set; } = null!;

    public abstract void InstallBindings();

    internal void RunInstall(DiContainer container)
    {
        Container = container;
        InstallBindings();
    }
}
