/*
 * Checks that a Text component can show an integer after a prefix without building a string until
 * Value is read. SetNumber and the Value setter replace each other's content, Chars gives the
 * characters on show, and Value gives the same content as a string. The tests cover the extremes
 * of int, switching between the two setters, allocation and cloning.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class TextNumberTests
{
    /// <summary>
    /// The prefix is put in front as it is and is no sign format, so int.MinValue with "+" reads
    /// "+-2147483648".
    /// </summary>
    [Theory]
    [InlineData(0, "", "0")]
    [InlineData(170, "", "170")]
    [InlineData(-35, "", "-35")]
    [InlineData(50, "+", "+50")]
    [InlineData(int.MinValue, "+", "+-2147483648")]
    [InlineData(int.MaxValue, "coins: ", "coins: 2147483647")]
    public void A_number_shows_its_invariant_digits_after_the_prefix(int number, string prefix, string shown)
    {
        var text = new GameObject("label").AddComponent<Text>();
        text.Value = "before";
        text.SetNumber(number, prefix);
        Assert.Equal(shown, text.Chars.ToString());
        Assert.Equal(shown, text.Value);
        // Chars is read again because reading Value in between must not change what is shown.
        Assert.Equal(shown, text.Chars.ToString());
    }

    [Fact]
    public void A_text_set_after_a_number_replaces_it_and_a_number_after_a_text_replaces_that()
    {
        var text = new GameObject("label").AddComponent<Text>();
        text.SetNumber(12);
        text.Value = "MAX";
        Assert.Equal("MAX", text.Chars.ToString());
        text.SetNumber(7);
        Assert.Equal("7", text.Value);
        // Null is taken as empty text, so it also clears the number shown before.
        text.Value = null!;
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void A_counter_changing_every_frame_makes_no_string_until_its_value_is_read()
    {
        var text = new GameObject("label").AddComponent<Text>();
        text.SetNumber(1, "+");
        // The counter lives outside the delegate and keeps growing over repeated runs, so the last
        // check holds however often the delegate is run.
        var n = 0;
        var allocated = AllocationProbe.QuietestOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                text.SetNumber(n += 97, "+");
                // Reading Chars inside the measured loop puts the reading of the digits, and not
                // just the setting of the number, under the zero-allocation check.
                if (text.Chars.Length == 0) throw new InvalidOperationException("nothing shown");
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal("+" + n, text.Value);
    }

    [Fact]
    public void A_clone_shows_its_templates_number_and_counts_on_its_own()
    {
        var (host, _, _) = LifecycleOrderTests.NewHost();
        var template = new GameObject("label");
        var text = template.AddComponent<Text>();
        text.SetNumber(42, "+");

        var copy = host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Text>()!;
        Assert.Equal("+42", copy.Chars.ToString());
        // No prefix is passed, so the copy loses the "+" while the template must keep its own
        // "+42".
        copy.SetNumber(9);
        Assert.Equal("+42", text.Value);
        Assert.Equal("9", copy.Value);
    }
}
