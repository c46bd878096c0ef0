using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.SpawnZones;

/// <summary>A rectangle of the island where packs may land, centred on the object.</summary>
public sealed class SpawnZone : Component
{
    /// <summary>Box size; x and z span the area, y only matters to the editor.</summary>
    public Vector3 bounds = new(4f, 1f, 4f);

    public float Area => bounds.X * bounds.Z;

    public Vector3 GetSpawnPoint()
    {
        var random = RequireHost.Random;
        var u = random.Range(-bounds.X / 2f, bounds.X / 2f);
        var w = random.Range(-bounds.Z / 2f, bounds.Z / 2f);
        return Transform.Position + new Vector3(u, 0f, w);
    }
}
