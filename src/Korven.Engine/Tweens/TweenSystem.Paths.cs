using System.Numerics;

namespace KORVEN.Engine.Tweens;

// The point and length lists of path tweens, lent while a core is a path tween and taken back when
// it is recycled. Kept apart from the cores so only as many exist as paths ever ran at once, and a
// core's first path does not grow fresh lists in play; ReservePaths makes them ahead.
public sealed partial class TweenSystem
{
    private readonly Stack<(List<Vector3> Points, List<float> Lengths)> _sparePaths = new();
    // all lists made, lent or spare: the spare stack keeps room for every one, so taking them back grows nothing
    private int _pathsMade;

    /// <summary>Spare path lists, ready for path tweens.</summary>
    public int SparePathCount => _sparePaths.Count;

    /// <summary>
    /// Makes spare lists until <paramref name="paths"/> path tweens of up to <paramref name="points"/>
    /// points (and <paramref name="resolution"/> samples per segment) can run at once without growing any.
    /// </summary>
    public void ReservePaths(int paths, int points, int resolution = 10)
    {
        if (paths < 0) throw new ArgumentOutOfRangeException(nameof(paths), paths, "Path capacity must be zero or more.");
        var pointCount = Math.Max(1, points) + 1; // the start position comes first
        var lengthCount = pointCount * Math.Max(1, resolution);
        while (_sparePaths.Count < paths)
        {
            _pathsMade++;
            _sparePaths.EnsureCapacity(_pathsMade);
            _sparePaths.Push((new List<Vector3>(pointCount), new List<float>(lengthCount)));
        }
    }

    internal void LendPath(TweenCore core)
    {
        if (core.PathPoints is not null) return;
        if (!_sparePaths.TryPop(out var lists))
        {
            _pathsMade++;
            _sparePaths.EnsureCapacity(_pathsMade);
            lists = (new List<Vector3>(), new List<float>());
        }
        core.PathPoints = lists.Points;
        core.PathLengths = lists.Lengths;
    }

    private void TakeBackPath(TweenCore core)
    {
        if (core.PathPoints is null) return;
        core.PathPoints.Clear();
        core.PathLengths.Clear();
        _sparePaths.Push((core.PathPoints, core.PathLengths));
        core.PathPoints = null!;
        core.PathLengths = null!;
    }
}
