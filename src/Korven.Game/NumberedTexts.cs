using System.Globalization;

namespace KORVEN;

/// <summary>
/// Texts that differ only by a number ("Selecting boots pair 0", "Selecting boots pair 1", ...), made
/// together when their owner is made, behind the loading screen, so the moment one is needed in play
/// formats nothing. A number outside the range made is formatted when asked for.
/// </summary>
public sealed class NumberedTexts
{
    private readonly string _prefix;
    private readonly string _suffix;
    private readonly int _first;
    private readonly string[] _texts;

    public NumberedTexts(string prefix, int first, int count, string suffix = "")
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        (_prefix, _suffix, _first) = (prefix, suffix, first);
        _texts = new string[count];
        for (var i = 0; i < count; i++) _texts[i] = Format(first + i);
    }

    /// <summary>How many numbers, from the first, have their text made.</summary>
    public int Count => _texts.Length;

    public string For(int number)
    {
        var index = (long)number - _first;
        return index >= 0 && index < _texts.Length ? _texts[index] : Format(number);
    }

    private string Format(int number) => string.Create(CultureInfo.InvariantCulture, $"{_prefix}{number}{_suffix}");
}
