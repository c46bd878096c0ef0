/*
 * Reads the start values of what a tween drives and writes its eased values, choosing by Kind in
 * both directions. Evaluate calls Capture once, when the delay has passed, and then Apply on each
 * advance, because Apply interpolates from what Capture stored. Numbers, vectors and colours share
 * the Vector4 fields From and To; rotations also use FromRotation and ToRotation, and paths use
 * PathPoints.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tweens;

// Reading start values and writing eased values, per kind.
internal sealed partial class TweenCore
{
    /// <summary>Reads the start values when the tween begins (after its delay), not when it is made.</summary>
    public void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                // A tween made with Value has no getter, so the match fails and the From set by
                // the factory stays.
                if (Getter is Func<float> f) From = new Vector4(f(), 0, 0, 0);
                break;
            case TweenKind.Vector:
                if (Getter is Func<Vector3> v) From = new Vector4(v(), 0);
                break;
            case TweenKind.Color:
                if (Getter is Func<Color> c) From = c().ToVector4();
                break;
            case TweenKind.MaterialFloat:
                From = new Vector4(Material!.GetFloat(Property!), 0, 0, 0);
                break;
            case TweenKind.MaterialColor:
                From = Material!.GetColor(Property!).ToVector4();
                break;
            case TweenKind.Position:
                // A negative Axis means the whole vector; otherwise the one component goes into X,
                // where Move reads it whatever the axis.
                From = Axis < 0 ? new Vector4(Transform!.Position, 0) : new Vector4(Component(Transform!.Position, Axis), 0, 0, 0);
                break;
            case TweenKind.LocalPosition:
                From = Axis < 0 ? new Vector4(Transform!.LocalPosition, 0) : new Vector4(Component(Transform!.LocalPosition, Axis), 0, 0, 0);
                break;
            case TweenKind.Rotation:
                FromRotation = Transform!.Rotation;
                // Only FastBeyond360 interpolates angles, so only it needs the start as Euler
                // angles.
                if (RotateMode == RotateMode.FastBeyond360) From = new Vector4(EulerMath.ToEuler(FromRotation), 0);
                break;
            case TweenKind.LocalRotation:
                FromRotation = Transform!.LocalRotation;
                if (RotateMode == RotateMode.FastBeyond360) From = new Vector4(EulerMath.ToEuler(FromRotation), 0);
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                From = new Vector4(Transform!.LocalScale, 0);
                break;
            case TweenKind.Path:
                // The list must already hold a slot for the start, as the indexer throws on an
                // empty list. It is filled before the lengths are built.
                PathPoints[0] = Transform!.Position;
                BuildPathLengths();
                break;
            case TweenKind.LocalPath:
                PathPoints[0] = Transform!.LocalPosition;
                BuildPathLengths();
                break;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/>; a complete tween writes its exact end value.</summary>
    public void Apply(float e, bool complete)
    {
        switch (Kind)
        {
            // The cast throws unless the delegate type matches Kind; ValueTween's callers pair the
            // two.
            case TweenKind.Float:
                ((Action<float>)Setter!)(complete ? To.X : From.X + (To.X - From.X) * e);
                break;
            case TweenKind.Vector:
                ((Action<Vector3>)Setter!)(Lerp3(e, complete));
                break;
            case TweenKind.Color:
                ((Action<Color>)Setter!)(ToColor(complete ? To : From + (To - From) * e));
                break;
            case TweenKind.MaterialFloat:
                Material!.SetFloat(Property!, complete ? To.X : From.X + (To.X - From.X) * e);
                break;
            case TweenKind.MaterialColor:
                Material!.SetColor(Property!, ToColor(complete ? To : From + (To - From) * e));
                break;
            case TweenKind.Position:
                // Passing the current position lets a one-axis tween keep whatever the other two
                // axes hold now, so tweens on different axes can run together.
                Transform!.Position = Move(Transform.Position, e, complete);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Move(Transform.LocalPosition, e, complete);
                break;
            case TweenKind.Rotation:
                Transform!.Rotation = Rotate(e, complete);
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = Rotate(e, complete);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = Lerp3(e, complete);
                break;
            case TweenKind.PunchScale:
                Transform!.LocalScale = complete ? From.AsVector3() : From.AsVector3() + Punch * PunchShape(e);
                break;
            case TweenKind.Path:
                Transform!.Position = complete ? PathPoints[^1] : PathPoint(e);
                break;
            case TweenKind.LocalPath:
                Transform!.LocalPosition = complete ? PathPoints[^1] : PathPoint(e);
                break;
        }
    }

    private Vector3 Lerp3(float e, bool complete)
    {
        if (complete) return To.AsVector3();
        var a = From.AsVector3();
        // e is not clamped: from 2 to 6, an e of 1.25 gives 7.
        return a + (To.AsVector3() - a) * e;
    }

    private Vector3 Move(Vector3 current, float e, bool complete)
    {
        if (Axis < 0)
        {
            var v = Lerp3(e, complete);
            // MathF.Round takes halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4, on
            // the last update too.
            return Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
        }
        var x = complete ? To.X : From.X + (To.X - From.X) * e;
        if (Snapping) x = MathF.Round(x);
        return Axis switch
        {
            0 => current with { X = x },
            1 => current with { Y = x },
            _ => current with { Z = x },
        };
    }

    private Quaternion Rotate(float e, bool complete)
    {
        var euler = To.AsVector3();
        switch (RotateMode)
        {
            case RotateMode.Fast:
                // Slerp takes the shorter arc, so a 350 degree turn goes 10 degrees the other way.
                return complete ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
            case RotateMode.FastBeyond360:
                // Blending the angles themselves keeps full turns: from 0 to 720, an e of 0.25
                // gives 180.
                return EulerMath.FromEuler(complete ? euler : From.AsVector3() + (euler - From.AsVector3()) * e);
            case RotateMode.WorldAxisAdd:
                // Here euler is an amount to add, not an end. The right-hand factor of a
                // quaternion product acts first, so the added turn on the left is about the outer
                // axes; the default case puts it on the right, about the object's own axes.
                return EulerMath.FromEuler(euler * (complete ? 1f : e)) * FromRotation;
            default:
                return FromRotation * EulerMath.FromEuler(euler * (complete ? 1f : e));
        }
    }

    /// <summary>
    /// Offset factor of a punch at progress e: <see cref="Vibrato"/> full swings whose size falls
    /// linearly to zero; the swings back past rest are scaled by <see cref="Elasticity"/>.
    /// </summary>
    private float PunchShape(float e)
    {
        // With Vibrato 2 and Elasticity 0.5, e = 0.125 gives sine 1 and a factor of 0.875; e =
        // 0.375 gives sine -1, scaled to -0.5, and a factor of -0.3125.
        var swing = MathF.Sin(2f * MathF.PI * Vibrato * e);
        if (swing < 0) swing *= Elasticity;
        return (1f - e) * swing;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
