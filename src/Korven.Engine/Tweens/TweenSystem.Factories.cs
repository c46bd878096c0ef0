using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Tweens;

// Tweens of plain values and material properties; transform tweens are in TransformTweens.
public sealed partial class TweenSystem
{
    /// <summary>An empty sequence, filled with Append, Join, Insert, intervals and callbacks before it first plays.</summary>
    public Sequence Sequence() => new(NewSequenceCore());

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = NewTween(TweenKind.Float, duration, null);
        c.From = new Vector4(from, 0, 0, 0);
        c.To = new Vector4(to, 0, 0, 0);
        c.Setter = onValue;
        return new Tween(c);
    }

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = NewTween(TweenKind.Vector, duration, null);
        c.From = new Vector4(from, 0);
        c.To = new Vector4(to, 0);
        c.Setter = onValue;
        return new Tween(c);
    }

    public Tween Value(Color from, Color to, float duration, Action<Color> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = NewTween(TweenKind.Color, duration, null);
        c.From = from.ToVector4();
        c.To = to.ToVector4();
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
    public Tween MaterialFloat(Material material, string property, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        var c = NewTween(TweenKind.MaterialFloat, duration, material);
        c.Material = material;
        c.Property = property;
        c.To = new Vector4(end, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a named colour of a material from its current value; the material is the target.</summary>
    public Tween MaterialColor(Material material, string property, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentException.ThrowIfNullOrEmpty(property);
        var c = NewTween(TweenKind.MaterialColor, duration, material);
        c.Material = material;
        c.Property = property;
        c.To = end.ToVector4();
        return new Tween(c);
    }
}
