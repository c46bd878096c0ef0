using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>
/// A paint factory on the field. Its path's waypoints are offsets from its position: the first three
/// carry a ball from the entrance into the machine, the rest out again and down onto the field.
/// A positive suction radius adds a suction volume at the entrance.
/// </summary>
public sealed class FactoryDesign : SettingsRecord
{
    public Vector3 Position;
    public Enums.LevelColor Color = Enums.LevelColor.LevelColor1;
    public float SpawnRate = 10f;
    public float Path1Duration = 1f;
    public float Path2Duration = 1f;
    public List<Vector3> Waypoints = new();
    public float SuctionRadius;
    public float SuctionForce = 4f;
}
