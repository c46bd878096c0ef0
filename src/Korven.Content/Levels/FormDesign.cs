using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>The form set into the island: its outline, its holes and the colours of its paint-plane mosaic (one per tile, row by row, repeated).</summary>
public sealed class FormDesign : SettingsRecord
{
    public FormShape Shape = FormShape.Rectangle;
    /// <summary>Width (x) and length (z) of the form.</summary>
    public Vector2 Size = new(7f, 6f);
    /// <summary>Corner radius of a rounded form.</summary>
    public float CornerRadius = 1f;
    public int PlaneColumns = 4;
    public int PlaneRows = 3;
    public List<Enums.LevelColor> PlaneColors = new();
    public List<HoleDesign> Holes = new();
}
