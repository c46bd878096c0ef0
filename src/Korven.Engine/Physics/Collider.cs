using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Physics;

/// <summary>Base of every collider shape.</summary>
public abstract class Collider : Component
{
}
