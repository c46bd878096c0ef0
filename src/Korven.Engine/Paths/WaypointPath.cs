using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Paths;

/// <summary>
/// A route a designer draws as waypoints, each an offset from the object that carries the path (not
/// turned or scaled with it). It plays nothing itself: the components that use it read the points.
/// </summary>
public sealed class WaypointPath : Component
{
    public List<Vector3> waypoints = new();

    public int Count => waypoints.Count;

    /// <summary>Waypoints <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> - 1, each plus <paramref name="origin"/>.</summary>
    public Vector3[] Points(int start, int count, Vector3 origin)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (start + count > waypoints.Count)
            throw new ArgumentOutOfRangeException(nameof(count), $"Path '{Name}' has {waypoints.Count} waypoints, not {start + count}.");
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = waypoints[start + i] + origin;
        return points;
    }
}
