using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.SpawnZones;

/// <summary>
/// Picks a spawn zone with probability proportional to its area. The zones are collected once, on
/// creation; zones added or resized later are not seen.
/// </summary>
public sealed class SpawnZonesManager : Component
{
    private readonly List<SpawnZone> _spawnZones = new();
    private readonly List<float> _area = new();

    internal IReadOnlyList<SpawnZone> SpawnZones => _spawnZones;

    protected override void Awake()
    {
        Hierarchy.CollectActive(GameObject, _spawnZones);
        foreach (var zone in _spawnZones) _area.Add(zone.Area);
        if (_spawnZones.Count == 0) Log.Error("No spawn zones in level!");
    }

    public Vector3 GetPos()
    {
        var i = GetRandomElementByWeightDistribution(_area);
        return _spawnZones[i].GetSpawnPoint();
    }

    private int GetRandomElementByWeightDistribution(List<float> list) => PickByWeight(list, RequireHost.Random.Value);

    /// <summary>
    /// Roulette choice for the draw <paramref name="r"/> in [0, 1]. The running total and the sum are
    /// added up in the same order, so the last fraction is exactly 1 whenever the sum is positive;
    /// a draw on a boundary goes to the earlier element.
    /// </summary>
    internal static int PickByWeight(List<float> list, float r)
    {
        var sum = 0f;
        for (var i = 0; i < list.Count; i++) sum += list[i];
        var running = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            running += list[i];
            if (r <= running / sum) return i;
        }
        throw new InvalidOperationException("Something wrong with the algorithm or list");
    }
}
