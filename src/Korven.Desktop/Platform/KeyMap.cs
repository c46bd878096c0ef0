/*
 * Translates between the engine's keys and raylib's key codes through two lookup arrays filled
 * once, when the class is initialised. A single switch defines the pairs; the forward table is
 * built from it, and the reverse table from the forward one, so a new key needs only a new case
 * there.
 */
using KORVEN.Engine.Input;
using Raylib_cs;

namespace KORVEN.Desktop.Platform;

/// <summary>The raylib key behind each engine key.</summary>
public static class KeyMap
{
    private static readonly KeyboardKey[] ByKey = Build();
    /// <summary>
    /// Must stay below ByKey: static initialisers run in textual order, and BuildReverse reads that
    /// table.
    /// </summary>
    private static readonly Key[] ByRaylib = BuildReverse();

    /// <summary>Every engine key but <see cref="Key.None"/>, in value order.</summary>
    public static IReadOnlyList<Key> Keys { get; } = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// The uint cast turns a negative value into a huge one, so one comparison rejects both ends of
    /// the range.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)ByKey.Length ? ByKey[(int)key] : KeyboardKey.Null;

    /// <summary>The engine key behind a raylib key code, <see cref="Key.None"/> for keys the game does not know.</summary>
    public static Key FromRaylib(int raylibKey) => (uint)raylibKey < (uint)ByRaylib.Length ? ByRaylib[raylibKey] : Key.None;

    private static Key[] BuildReverse()
    {
        var map = new Key[ByKey.Max(k => (int)k) + 1];
        // Keys without a raylib partner are skipped, or they would all claim slot 0.
        for (var i = 0; i < ByKey.Length; i++)
            if (ByKey[i] != KeyboardKey.Null) map[(int)ByKey[i]] = (Key)i;
        return map;
    }

    private static KeyboardKey[] Build()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Max(k => (int)k) + 1];
        foreach (var key in keys) map[(int)key] = Of(key);
        return map;
    }

    /// <summary>
    /// Ranges map by offset, so both enums must keep these runs contiguous and in the same order:
    /// Key.C is Key.A + 2 and gives KeyboardKey.A + 2.
    /// </summary>
    private static KeyboardKey Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };
}
