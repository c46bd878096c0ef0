using System.Numerics;
using System.Text;
using KORVEN.Engine.UI;
using Raylib_cs;

namespace KORVEN.Desktop.Ui;

/// <summary>
/// Draws a text inside a rect (draw space, y down) in one of nine alignments, line by line. The text
/// is encoded into a reused UTF-8 buffer with each line ending in a zero, so drawing allocates
/// nothing once the buffer has grown to the longest text seen.
/// </summary>
public sealed unsafe class TextPainter
{
    /// <summary>Space between lines, as a part of the font size.</summary>
    public const float LineGap = 0.08f;

    private byte[] _utf8 = new byte[256];
    private int[] _lineStarts = new int[16];
    private float[] _lineWidths = new float[16];

    public int Lines { get; private set; }

    /// <summary>Glyph quads drawn since the caller last set it to zero.</summary>
    public int Glyphs { get; set; }

    public void Draw(Font font, ReadOnlySpan<char> text, float x, float y, float w, float h, float size, TextAlignment alignment, Color color,
        float spacing = 0f, bool snap = true)
    {
        if (text.IsEmpty || color.A == 0 || size <= 0.5f) return;
        Prepare(text);
        var block = MeasureLines(font, size, spacing);
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => y,
            1 => y + (h - block.Y) * 0.5f,
            _ => y + h - block.Y,
        };
        fixed (byte* p = _utf8)
        {
            for (var i = 0; i < Lines; i++)
            {
                var lw = _lineWidths[i];
                var left = column switch
                {
                    0 => x,
                    1 => x + (w - lw) * 0.5f,
                    _ => x + w - lw,
                };
                var pos = new Vector2(left, top + i * size * (1f + LineGap));
                // whole pixels keep small screen text crisp; panels in the world are not snapped
                if (snap) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                Raylib.DrawTextEx(font, (sbyte*)(p + _lineStarts[i]), pos, size, spacing, color);
                Glyphs += VisibleGlyphs(_lineStarts[i]);
            }
        }
    }

    // raylib draws a quad for every code point but spaces
    private int VisibleGlyphs(int start)
    {
        var n = 0;
        for (var i = start; i < _utf8.Length && _utf8[i] != 0; i++)
            if (_utf8[i] != (byte)' ' && (_utf8[i] & 0xC0) != 0x80) n++;
        return n;
    }

    private void Prepare(ReadOnlySpan<char> text)
    {
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        Lines = 0;
        AddLine(0);
        for (var i = 0; i < n; i++)
        {
            if (_utf8[i] == (byte)'\r') _utf8[i] = (byte)' ';
            if (_utf8[i] != (byte)'\n') continue;
            _utf8[i] = 0;
            AddLine(i + 1);
        }
        // a final line break starts no line
        if (Lines > 1 && _lineStarts[Lines - 1] == n) Lines--;
    }

    private void AddLine(int start)
    {
        if (Lines == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, Lines * 2);
            Array.Resize(ref _lineWidths, Lines * 2);
        }
        _lineStarts[Lines++] = start;
    }

    private Vector2 MeasureLines(Font font, float size, float spacing)
    {
        var width = 0f;
        fixed (byte* p = _utf8)
        {
            for (var i = 0; i < Lines; i++)
            {
                var lw = Raylib.MeasureTextEx(font, (sbyte*)(p + _lineStarts[i]), size, spacing).X;
                _lineWidths[i] = lw;
                width = MathF.Max(width, lw);
            }
        }
        return new Vector2(width, Lines * size + (Lines - 1) * size * LineGap);
    }
}
