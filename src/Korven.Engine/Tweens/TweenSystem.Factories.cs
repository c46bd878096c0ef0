using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Tweens;

// Tweens of plain values and material properties; transform tweens are in TransformTweens.
public sealed partial class TweenSystem
{
    /// <summary>An empty sequence, filled with Append, Join, Insert, intervals and callbacks before it first plays.</summary>
    public Sequence Sequence() => new(NewSequenceCore());

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue) =>
        ValueTween(TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, onValue);

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        ValueTween(TweenKind.Vector, new Vector4(from, 0), new Vector4(to, 0), duration, onValue);

    public Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        ValueTween(TweenKind.Color, from.ToVector4(), to.ToVector4(), duration, onValue);

    private Tween ValueTween(TweenKind kind, Vector4 from, Vector4 to, float duration, Delegate onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = NewTween(kind, duration, null);
        c.From = from;
        c.To = to;
        c.Setter = onValue;
        return new Tween(c);
    }

    /// <summary>Tweens whatever <paramref name="getter"/> reads (read when the tween begins) to <paramref name="end"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var c = Value(0f, end, duration, setter);
        c.Core!.Getter = getter;
        return c;
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var c = Value(Vector3.Zero, end, duration, setter);
        c.Core!.Getter = getter;
        return c;
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var c = Value(Engine.Color.Clear, end, duration, setter);
        c.Core!.Getter = getter;
        return c;
    }

    /// <summary>Tweens a named float of a material from its current value; the material is the target.</summary>
    public Tween MaterialFloat(Material material, string property, float end, float duration) =>
        MaterialTween(TweenKind.MaterialFloat, material, property, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Tweens a named colour of a material from its current value; the material is the target.</summary>
    public Tween MaterialColor(Material material, string property, Color end, float duration) =>
        MaterialTween(TweenKind.MaterialColor, material, property, end.ToVector4(), duration);

    private Tween MaterialTween(TweenKind kind, Material material, string property, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        var c = NewTween(kind, duration, material);
        c.Material = material;
        c.Property = property;
        c.To = end;
        return new Tween(c);
    }
}
