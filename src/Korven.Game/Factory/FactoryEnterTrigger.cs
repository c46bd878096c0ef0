using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Factory;

/// <summary>The entrance of a paint factory: hands whatever enters to the factory, which takes only tracked balls.</summary>
public sealed class FactoryEnterTrigger : Component
{
    public Factory? factory;

    protected override void OnTriggerEnter(Collider other)
    {
        if (factory is null)
        {
            Log.Error($"Factory entrance '{Name}' has no factory assigned.");
            return;
        }
        factory.AtEntered(other.GameObject);
    }
}
