using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>
/// The level's form: the shape with the coloured holes. The level context binds it and the level
/// manager places it under the island's form holder; the holes and the level-end sequence come with it.
/// </summary>
public class Form : Component
{
}
