using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>A square patch that repaints every ball rolling over it, marked on the ground in its colour.</summary>
public sealed class ColorVolumeDesign : SettingsRecord
{
    public Vector3 Position;
    public float Size = 2.2f;
    public Enums.LevelColor Color = Enums.LevelColor.LevelColor1;
}
