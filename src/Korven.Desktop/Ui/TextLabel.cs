/*
 * Encodes a string once, in the constructor, into zero-terminated UTF-8 bytes that Measure and
 * Draw pin and hand to raylib as a C string.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace KORVEN.Desktop.Ui;

/// <summary>A fixed string kept as UTF-8 so drawing it allocates nothing.</summary>
public sealed unsafe class TextLabel
{
    private readonly byte[] _utf8;

    public TextLabel(string text)
    {
        Text = text;
        // raylib reads up to a zero byte, and GetBytes adds none itself.
        _utf8 = Encoding.UTF8.GetBytes(text + "\0");
    }

    public string Text { get; }

    public Vector2 Measure(Font font, float size, float spacing = 0f)
    {
        fixed (byte* p = _utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public void Draw(Font font, Vector2 position, float size, Raylib_cs.Color color, float spacing = 0f)
    {
        fixed (byte* p = _utf8) Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }
}
