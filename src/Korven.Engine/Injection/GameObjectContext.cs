using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Injection;

/// <summary>Holds the child container of a template instance whose root carries installers; it goes with the instance.</summary>
public sealed class GameObjectContext : Component
{
    public DiContainer? Container { get; internal set; }

    protected internal override void OnDestroy() => Container?.Dispose();
}
