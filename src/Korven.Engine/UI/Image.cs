using KORVEN.Engine.SceneGraph;
using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// A sprite (by name) or a solid colour filling its rect, optionally only in part.
/// Fill geometry is given in the rect's unit square with v up, (0, 0) bottom-left, so the window maps
/// it onto a screen rect or a world-space panel alike and uses it as texture coordinates too.
/// Radial sweeps run clockwise as seen on screen unless <see cref="FillClockwise"/> is false.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Enough points for any radial fill: the centre, two edge points and up to four corners in between.</summary>
    public const int MaxRadialFillPoints = 7;

    [DesignerSet] private float _fillAmount = 1f;

    /// <summary>Sprite to draw; null draws a solid rect of <see cref="Graphic.Color"/>.</summary>
    public string? SpriteName { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    /// <summary>Part shown by a filled image, in [0, 1]; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The shown part of a simple, horizontal or vertical image in the unit square; radial fills answer the whole square.</summary>
    public UIRect FilledArea()
    {
        if (Type != ImageType.Filled) return new UIRect(0, 0, 1, 1);
        var f = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? new UIRect(1 - f, 0, f, 1) : new UIRect(0, 0, f, 1),
            FillMethod.Vertical => FillOrigin == FillOrigin.Top ? new UIRect(0, 1 - f, 1, f) : new UIRect(0, 0, 1, f),
            _ => new UIRect(0, 0, 1, 1),
        };
    }

    /// <summary>
    /// The shown part of a radial fill as a triangle fan in the unit square: the centre, then boundary
    /// points in sweep order. Returns the number of points written (0 when nothing shows).
    /// </summary>
    public int RadialFillPolygon(Span<Vector2> points)
    {
        if (points.Length < MaxRadialFillPoints)
            throw new ArgumentException($"A radial fill needs room for {MaxRadialFillPoints} points, got {points.Length}.", nameof(points));
        if (_fillAmount <= 0f) return 0;
        // Angles are measured as seen on screen with v up: 0 is right, +90 is up; clockwise is negative.
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        var dir = FillClockwise ? -1f : 1f;
        var sweep = _fillAmount * MathF.Tau;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);
        // the corners passed by the sweep, in order; each sits 45 degrees off an axis
        Span<float> offsets = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var angle = MathF.PI / 4 + i * MathF.PI / 2;
            corners[i] = new Vector2(MathF.Cos(angle) > 0 ? 1 : 0, MathF.Sin(angle) > 0 ? 1 : 0);
            var offset = (angle - start) * dir;
            offset %= MathF.Tau;
            if (offset < 0) offset += MathF.Tau;
            offsets[i] = offset;
        }
        for (var k = 0; k < 4; k++)
        {
            var best = -1;
            for (var i = 0; i < 4; i++)
                if (offsets[i] >= 0 && offsets[i] < sweep && (best < 0 || offsets[i] < offsets[best])) best = i;
            if (best < 0) break;
            points[n++] = corners[best];
            offsets[best] = -1;
        }
        points[n++] = EdgePoint(start + dir * sweep);
        return n;
    }

    private static Vector2 EdgePoint(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : 0.5f / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : 0.5f / MathF.Abs(d.Y);
        var p = new Vector2(0.5f, 0.5f) + d * MathF.Min(tx, ty);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
