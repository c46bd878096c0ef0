/*
 * Checks three separate helpers in Utils with tables of inputs and results: mapping an endless
 * level number to an entry in the level list, cutting a list into chunks, and reading a colour
 * from hex text.
 */
using KORVEN.Engine;

namespace KORVEN.Game.Tests.Core;

public sealed class UtilsTests
{
    /// <summary>
    /// Below the list length the index maps to itself. After that the rows follow 1 + (index -
    /// levels) % (levels - 1), so entry 0 is played only once: with 5 levels, index 8 gives 1 + 3 %
    /// 4 = 4 and index 9 gives 1 + 4 % 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 5, 1)]
    [InlineData(5, 8, 4)]
    [InlineData(5, 9, 1)]
    [InlineData(5, 13, 1)]
    [InlineData(5, 14, 2)]
    [InlineData(2, 0, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 1000, 1)]
    [InlineData(3, 3, 1)]
    [InlineData(3, 4, 2)]
    [InlineData(3, 5, 1)]
    [InlineData(1, 0, 0)]
    public void Virtual_levels_play_the_list_once_then_repeat_from_the_second_entry(int levels, int virtualIndex, int expected)
    {
        Assert.Equal(expected, Utils.VirtualLevelIndexToReal(virtualIndex, levels));
    }

    /// <summary>
    /// A single level leaves no second entry to repeat from, so any index past 0 is refused, as are
    /// an empty list and a negative index.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 7)]
    [InlineData(0, 0)]
    [InlineData(5, -1)]
    public void Virtual_levels_with_no_valid_entry_are_refused(int levels, int virtualIndex)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.VirtualLevelIndexToReal(virtualIndex, levels));
    }

    [Theory]
    [InlineData(12, 5, new[] { 5, 5, 2 })]
    [InlineData(10, 5, new[] { 5, 5 })]
    [InlineData(3, 5, new[] { 3 })]
    [InlineData(0, 5, new int[0])]
    [InlineData(4, 1, new[] { 1, 1, 1, 1 })]
    public void SplitIntoChunks_keeps_order_and_puts_the_remainder_last(int count, int chunkSize, int[] sizes)
    {
        var list = Enumerable.Range(100, count).ToList();

        var chunks = Utils.SplitIntoChunks(list, chunkSize);

        Assert.Equal(sizes, chunks.Select(c => c.Count));
        // Joining the chunks must give back the source list, so nothing is lost, repeated or
        // moved. An empty list gives no chunks at all.
        Assert.Equal(list, chunks.SelectMany(c => c));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void SplitIntoChunks_refuses_a_chunk_size_below_one(int chunkSize)
    {
        // Assert.Throws accepts only the exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail here.
        var error = Assert.Throws<ArgumentException>(() => Utils.SplitIntoChunks(new List<string> { "a" }, chunkSize));

        Assert.Equal("chunkSize must be greater than 0.", error.Message);
    }

    /// <summary>
    /// Short forms double each digit: F becomes FF (255), 8 becomes 88 (136) and 4 becomes 44 (68).
    /// Without alpha digits alpha is 255. Wrong digits, a wrong length, empty text or a second hash
    /// give all zeros, alpha included, and raise nothing.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("F804", 255, 136, 0, 68)]
    [InlineData("#GG0000", 0, 0, 0, 0)]
    [InlineData("12345", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    [InlineData("##FF8000", 0, 0, 0, 0)]
    public void HexStrToColor_reads_hex_forms_with_or_without_the_hash(string text, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(Color.FromBytes(r, g, b, a), Utils.HexStrToColor(text));
    }
}
