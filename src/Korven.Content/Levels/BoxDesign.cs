using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>A box on the field: its centre on the island and its full size.</summary>
public class BoxDesign : SettingsRecord
{
    public Vector3 Center;
    public Vector3 Size = new(2f, 1f, 2f);
}
