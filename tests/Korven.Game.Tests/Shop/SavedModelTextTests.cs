/*
 * Checks that SavedModelText always gives the same text as the serializer while reusing what it
 * has already made. The tests change a model in place between calls to Of, since a stale text
 * would be wrong data in a save. Prepare makes texts for later levels, which may be used only
 * while the prices still match.
 */
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

public sealed class SavedModelTextTests
{
    /// <summary>
    /// Each call builds new lists, so a change made to one model cannot reach the next.
    /// </summary>
    private static UpgradesShopModel Model() => new() { UpgradesDone = [1, 0, 2], Prices = [[10, 20], [15], [5, 5, 5]] };

    // each change is made in place, as the shop does on the saver's own model
    public static TheoryData<string, Action<UpgradesShopModel>> Changes() => new()
    {
        { "a purchase", m => m.UpgradesDone![1]++ },
        { "a price", m => m.Prices![2][1] = 6 },
        { "a price added", m => m.Prices![1].Add(30) },
        { "a price list removed", m => m.Prices!.RemoveAt(0) },
        { "a price list emptied", m => m.Prices![1].Clear() },
        { "a price list gone", m => m.Prices![0] = null! },
        { "purchases gone", m => m.UpgradesDone = null },
        { "prices gone", m => m.Prices = null },
        { "an upgrade added", m => m.UpgradesDone!.Add(0) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_text_is_always_the_serializers_and_follows_every_change_of_the_model(string change, Action<UpgradesShopModel> apply)
    {
        var model = Model();
        var text = new SavedModelText();
        // This call also makes the text remember the first state, so the change below has
        // something to be confused with.
        Assert.Equal(UpgradesShopModel.ToJson(model), text.Of(model));

        apply(model);
        Assert.True(UpgradesShopModel.ToJson(model) == text.Of(model), change);
        // and back: a text remembered from before is never taken for a changed model
        var fresh = Model();
        Assert.Equal(UpgradesShopModel.ToJson(fresh), text.Of(fresh));
    }

    [Fact]
    public void An_unchanged_model_gets_the_same_text_again_and_no_model_is_null()
    {
        var model = Model();
        var text = new SavedModelText();
        var first = text.Of(model);
        // Same asks for the identical string object, which proves that the text was not made
        // again.
        Assert.Same(first, text.Of(model));
        Assert.Equal("null", text.Of(null));
        Assert.Equal(first, text.Of(Model()));
        Assert.Equal("{\"UpgradesDone\":null,\"Prices\":null}", text.Of(new UpgradesShopModel()));
    }

    [Fact]
    public void A_text_made_ahead_is_handed_out_when_the_model_reaches_its_state_and_dropped_when_the_prices_change()
    {
        var model = Model();
        var text = new SavedModelText();
        text.Prepare(model, [1, 1, 2]);
        // Two states are prepared before the first is used, so the second must not push out the
        // first.
        text.Prepare(model, [2, 1, 2]);

        model.UpgradesDone![1]++;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ahead = text.Of(model);
        // Zero bytes on this thread means that Of handed out the prepared string instead of
        // serializing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(UpgradesShopModel.ToJson(model), ahead);

        // Prepared while the price is still 20. The price then becomes 25, and the two purchases
        // below reach exactly [2, 2, 2], so a match on levels alone would return the old price.
        text.Prepare(model, [2, 2, 2]);
        model.Prices![0][1] = 25;
        Assert.Equal(UpgradesShopModel.ToJson(model), text.Of(model));
        model.UpgradesDone[0]++;
        model.UpgradesDone[1]++;
        Assert.Equal(UpgradesShopModel.ToJson(model), text.Of(model));
    }
}
