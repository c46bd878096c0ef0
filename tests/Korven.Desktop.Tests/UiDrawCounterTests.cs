using KORVEN.Desktop.Ui;

namespace KORVEN.Desktop.Tests;

public sealed class UiDrawCounterTests
{
    [Theory]
    // shapes in a row share one draw; text (the font's texture) starts another, and so does a flush
    [InlineData("sss", 1, 0)]
    [InlineData("stst", 4, 0)]
    [InlineData("ss|ss", 2, 1)]
    [InlineData("|s||t|", 2, 2)]
    [InlineData("", 0, 0)]
    public void Draws_split_where_raylibs_batch_splits(string sequence, int draws, int flushes)
    {
        var c = new UiDrawCounter();
        c.Begin();
        foreach (var step in sequence)
        {
            if (step == '|') c.Flush();
            else c.Add(step == 's' ? UiDrawCounter.Kind.Shape : UiDrawCounter.Kind.Texture, 2);
        }
        var items = sequence.Count(ch => ch != '|');
        Assert.Equal(new UiStats(items, draws, 2 * items, flushes), c.Stats);
    }

    [Fact]
    public void An_element_that_drew_nothing_is_not_counted_and_Begin_starts_a_new_frame()
    {
        var c = new UiDrawCounter();
        c.Begin();
        c.Add(UiDrawCounter.Kind.Shape, 0);
        Assert.Equal(default, c.Stats);
        c.Add(UiDrawCounter.Kind.Shape, 4);
        c.Begin();
        c.Add(UiDrawCounter.Kind.Shape, 4);
        Assert.Equal(new UiStats(1, 1, 4, 0), c.Stats);
    }
}
