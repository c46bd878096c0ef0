/*
 * Checks texts that join a prefix, a number and an optional suffix, some made ahead for a range
 * and the rest formatted on request.
 */
namespace KORVEN.Game.Tests.Core;

public sealed class NumberedTextsTests
{
    /// <summary>
    /// Start 0 and count 600 cover 0 to 599, so 600 is the first number outside the range.
    /// </summary>
    [Theory]
    [InlineData(0, "{\"score\":0}")]
    [InlineData(599, "{\"score\":599}")]
    [InlineData(600, "{\"score\":600}")]
    [InlineData(-1, "{\"score\":-1}")]
    [InlineData(int.MaxValue, "{\"score\":2147483647}")]
    [InlineData(int.MinValue, "{\"score\":-2147483648}")]
    public void Every_number_reads_as_formatted_inside_the_range_made_or_not(int number, string text)
    {
        var texts = new NumberedTexts("{\"score\":", 0, 600, "}");
        Assert.Equal(text, texts.For(number));
    }

    [Fact]
    public void A_number_in_the_range_gets_the_text_made_ahead_and_others_a_new_one()
    {
        var texts = new NumberedTexts("Selecting boots pair ", 1, 3);
        Assert.Equal(3, texts.Count);
        // Reference equality tells a stored text from one built per call; equal content would not.
        Assert.Same(texts.For(3), texts.For(3));
        Assert.NotSame(texts.For(4), texts.For(4));
        Assert.Equal("Selecting boots pair 0", texts.For(0));
        // A negative count is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NumberedTexts("x", 0, -1));
    }
}
