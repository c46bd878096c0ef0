using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tweens;

/// <summary>
/// Tweens of a transform, made on the host of its scene; the transform is their target. Start values
/// are read when the tween begins. Angles are in degrees.
/// </summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Move(t, TweenKind.Position, -1, new Vector4(end, 0), duration, snapping);

    public static Tween DoMoveX(this Transform t, float end, float duration, bool snapping = false) =>
        Move(t, TweenKind.Position, 0, new Vector4(end, 0, 0, 0), duration, snapping);

    public static Tween DoMoveY(this Transform t, float end, float duration, bool snapping = false) =>
        Move(t, TweenKind.Position, 1, new Vector4(end, 0, 0, 0), duration, snapping);

    public static Tween DoMoveZ(this Transform t, float end, float duration, bool snapping = false) =>
        Move(t, TweenKind.Position, 2, new Vector4(end, 0, 0, 0), duration, snapping);

    public static Tween DoLocalMove(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Move(t, TweenKind.LocalPosition, -1, new Vector4(end, 0), duration, snapping);

    public static Tween DoLocalMoveX(this Transform t, float end, float duration, bool snapping = false) =>
        Move(t, TweenKind.LocalPosition, 0, new Vector4(end, 0, 0, 0), duration, snapping);

    public static Tween DoLocalMoveY(this Transform t, float end, float duration, bool snapping = false) =>
        Move(t, TweenKind.LocalPosition, 1, new Vector4(end, 0, 0, 0), duration, snapping);

    public static Tween DoLocalMoveZ(this Transform t, float end, float duration, bool snapping = false) =>
        Move(t, TweenKind.LocalPosition, 2, new Vector4(end, 0, 0, 0), duration, snapping);

    /// <summary>Rotates the world rotation: to the given angles, or by them (see <see cref="RotateMode"/>).</summary>
    public static Tween DoRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenKind.Rotation, eulerDegrees, duration, mode);

    public static Tween DoLocalRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenKind.LocalRotation, eulerDegrees, duration, mode);

    public static Tween DoRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        RotateTo(t, TweenKind.Rotation, end, duration);

    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        RotateTo(t, TweenKind.LocalRotation, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DoScale(this Transform t, Vector3 end, float duration)
    {
        var c = Make(t, TweenKind.Scale, duration);
        c.To = new Vector4(end, 0);
        return new Tween(c);
    }

    public static Tween DoScale(this Transform t, float end, float duration) => t.DoScale(new Vector3(end), duration);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and lets it swing back: <paramref name="vibrato"/>
    /// full swings (at least one) shrinking to nothing; <paramref name="elasticity"/> (0 to 1) is how far
    /// the swings go past rest. It ends exactly at the scale it began from.
    /// </summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = Make(t, TweenKind.PunchScale, duration);
        c.Punch = punch;
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return new Tween(c);
    }

    /// <summary>
    /// Moves the world position from where it is when the tween begins through <paramref name="points"/>
    /// (copied now), at constant speed along the curve, ending exactly on the last point.
    /// <paramref name="resolution"/> is the samples per segment used to measure the curve.
    /// </summary>
    public static Tween DoPath(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Path(t, TweenKind.Path, points, duration, type, resolution);

    public static Tween DoLocalPath(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Path(t, TweenKind.LocalPath, points, duration, type, resolution);

    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => SystemOf(t).KillTweensOf(t, complete);

    private static Tween Move(Transform t, TweenKind kind, int axis, Vector4 end, float duration, bool snapping)
    {
        var c = Make(t, kind, duration);
        c.Axis = axis;
        c.To = end;
        c.Snapping = snapping;
        return new Tween(c);
    }

    private static Tween Rotate(Transform t, TweenKind kind, Vector3 euler, float duration, RotateMode mode)
    {
        var c = Make(t, kind, duration);
        c.RotateMode = mode;
        c.To = new Vector4(euler, 0);
        c.ToRotation = EulerMath.FromEuler(euler);
        return new Tween(c);
    }

    private static Tween RotateTo(Transform t, TweenKind kind, Quaternion end, float duration)
    {
        var c = Make(t, kind, duration);
        c.RotateMode = RotateMode.Fast;
        c.ToRotation = Quaternion.Normalize(end);
        return new Tween(c);
    }

    private static Tween Path(Transform t, TweenKind kind, ReadOnlySpan<Vector3> points, float duration, PathType type, int resolution)
    {
        if (points.Length == 0) throw new ArgumentException($"A path tween of '{t.GameObject.Name}' needs at least one point.", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path's resolution must be 1 or more.");
        var c = Make(t, kind, duration);
        c.System.LendPath(c);
        c.PathType = type;
        c.Resolution = resolution;
        c.PathPoints.Add(default); // where the transform is when the tween begins
        foreach (var p in points) c.PathPoints.Add(p);
        return new Tween(c);
    }

    private static TweenCore Make(Transform t, TweenKind kind, float duration)
    {
        var system = SystemOf(t);
        TweenSystem.CheckDuration(duration);
        var c = system.NewTween(kind, duration, t);
        c.Transform = t;
        return c;
    }

    private static TweenSystem SystemOf(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var go = t.GameObject;
        var host = go.Host ?? go.LastHost
            ?? throw new InvalidOperationException($"Cannot tween '{go.Name}': it is a template outside any loaded scene.");
        return host.Tweens();
    }
}
