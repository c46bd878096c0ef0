using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>The part of the island the level plays on (x, z centre and size); spawn zones, volumes and factories lie inside it, and cameras frame it.</summary>
public sealed class FieldDesign : SettingsRecord
{
    public Vector2 Center = new(0f, 0f);
    public Vector2 Size = new(14f, 24f);
}
