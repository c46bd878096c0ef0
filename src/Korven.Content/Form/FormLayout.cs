using System.Numerics;

namespace KORVEN.Content;

/// <summary>A level's form: its size on the island, its holes and the colours of its paint-plane mosaic (one per tile, row by row).</summary>
public sealed record FormLayout(Vector2 Size, IReadOnlyList<HoleLayout> Holes, int PlaneColumns, int PlaneRows, IReadOnlyList<Enums.LevelColor> PlaneColors);
