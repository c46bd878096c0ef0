/*
 * Holds the key map to a one-to-one match between engine keys and raylib keys. One test walks the
 * whole Key enum, the other pins chosen pairs to exact values, since uniqueness alone would accept
 * two swapped keys.
 */
using KORVEN.Desktop.Platform;
using KORVEN.Engine.Input;
using Raylib_cs;

namespace KORVEN.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var raylib = KeyMap.ToRaylib(key);
            Assert.True(raylib != KeyboardKey.Null, $"{key} has no raylib key");
            // TryAdd runs before the message is built, so on a clash the lookup names the key that
            // claimed the raylib key first.
            Assert.True(seen.TryAdd(raylib, key), $"{key} and {(seen.TryGetValue(raylib, out var other) ? other : key)} share {raylib}");
        }
        Assert.Equal(KeyMap.Keys.Count, seen.Count);
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
    }

    /// <summary>
    /// Checks the ends of the letter and digit runs, where a shifted mapping would show.
    /// </summary>
    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Up, KeyboardKey.Up)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void Ranges_line_up_at_both_ends(Key key, KeyboardKey expected)
    {
        Assert.Equal(expected, KeyMap.ToRaylib(key));
    }
}
