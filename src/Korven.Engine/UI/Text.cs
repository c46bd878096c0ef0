using System.Globalization;
using KORVEN.Engine.SceneGraph;
namespace KORVEN.Engine.UI;

/// <summary>
/// A text label drawn inside its rect. It lets presses through unless told otherwise.
/// A number shown with <see cref="SetNumber"/> is written into characters the label keeps, so a
/// counter that changes in play makes no string; <see cref="Value"/> makes that string only when it
/// is read, and drawing reads <see cref="Chars"/>.
/// </summary>
public sealed class Text : Graphic
{
    // a prefix of a few characters and the longest int ("-2147483648")
    private const int NumberRoom = 16;

    [DesignerSet] private string _text = "";
    [DesignerSet] private int _fontSize = 14;
    [DesignerSet] private char[] _chars = new char[NumberRoom];
    // how many of _chars are shown; -1 while _text is
    [DesignerSet] private int _charCount = -1;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (_charCount >= 0)
            {
                _text = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _charCount = -1;
        }
    }

    /// <summary>What the label shows, without making a string of it.</summary>
    public ReadOnlySpan<char> Chars => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Shows <paramref name="prefix"/> followed by the number in invariant digits ("+50", "-3").</summary>
    public void SetNumber(int number, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var room = prefix.Length + 11;
        if (_chars.Length < room) _chars = new char[room];
        prefix.CopyTo(_chars);
        number.TryFormat(_chars.AsSpan(prefix.Length), out var written, default, CultureInfo.InvariantCulture);
        _charCount = prefix.Length + written;
    }

    /// <summary>Font size in canvas units; the window multiplies it by the canvas scale.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public override string ToString() => $"Text on '{GameObject?.Name}': \"{Chars}\"";
}
