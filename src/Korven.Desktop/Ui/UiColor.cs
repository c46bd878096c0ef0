/*
 * Scales each float channel by 255, then rounds and clamps it to a byte.
 */
using Raylib_cs;

namespace KORVEN.Desktop.Ui;

/// <summary>Engine colours (floats) as raylib's bytes.</summary>
public static class UiColor
{
    public static Color From(KORVEN.Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color From(KORVEN.Engine.Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// 1.2 gives 306 and clamps to 255; NaN becomes 0.
    /// </summary>
    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
