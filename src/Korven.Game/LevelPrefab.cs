using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Marks the root of a level template.</summary>
public sealed class LevelPrefab : Component
{
}
