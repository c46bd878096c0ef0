using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>One piece of island dressing: a tree, a rock or a bush at a point (x, z) of the island.</summary>
public sealed class PropDesign : SettingsRecord
{
    public PropKind Kind = PropKind.Tree;
    public Vector2 Position;
    public float Scale = 1f;
    /// <summary>Turn about the vertical, in degrees.</summary>
    public float Turn;
}
