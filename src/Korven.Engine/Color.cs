/*
 * Holds a colour as four floats, with interpolation, and conversion from bytes or HTML hex text.
 * TryParseHtml brings short and long forms to two digits per channel, and TryParseWide turns those
 * into bytes that FromBytes scales to floats. No channel is range-checked on construction.
 */
using System.Numerics;

namespace KORVEN.Engine;

/// <summary>An RGBA colour with float channels, normally in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// Extrapolates when t is outside [0, 1], so channels can leave the normal range: 0.5 to 1 at t
    /// = 1.5 gives 1.25.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; returns false and clear black otherwise.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[hex.Length * 2];
            // Doubling each digit maps F to FF, so "#F80" reads as "FF8800" and full intensity
            // stays 255.
            for (var i = 0; i < hex.Length; i++) { wide[2 * i] = hex[i]; wide[2 * i + 1] = hex[i]; }
            return TryParseWide(wide, out color);
        }
        return (hex.Length is 6 or 8) && TryParseWide(hex, out color);
    }

    /// <summary>
    /// Expects 6 or 8 characters; the caller checks the length, and more than four pairs would
    /// overrun the buffer.
    /// </summary>
    private static bool TryParseWide(ReadOnlySpan<char> hex, out Color color)
    {
        color = Clear;
        Span<byte> c = stackalloc byte[4];
        // Six digits fill only three bytes, so alpha must start opaque.
        c[3] = 255;
        for (var i = 0; i < hex.Length / 2; i++)
            if (!byte.TryParse(hex.Slice(2 * i, 2), System.Globalization.NumberStyles.HexNumber, null, out c[i])) return false;
        color = FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }
}
