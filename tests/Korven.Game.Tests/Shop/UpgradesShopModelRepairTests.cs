/*
 * Feeds saved JSON through UpgradesShopModel.FromJson and Repaired and compares the model, written
 * back as JSON, with the expected text. Repaired fills gaps from the settings and adds a line to
 * the caller's list for what it mended; a model without damage comes back as the same object.
 */
using KORVEN.Core.Settings;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

public sealed class UpgradesShopModelRepairTests
{
    private static readonly SO_BasicSettings Settings = new()
    {
        Prices = [new SO_PriceList { Prices = [10, 20] }, new SO_PriceList { Prices = [15] }, new SO_PriceList { Prices = [5, 5, 5] }],
    };

    /// <summary>
    /// Repair works piece by piece. Level -1 becomes 0, level 7 over a single price becomes 1, and
    /// a fourth level or list is dropped. A list with a negative price is replaced whole, so
    /// [30,-40] becomes [10,20], while its level of 1 stays.
    /// </summary>
    [Theory]
    // what is valid stays, whatever else is mended towards the default model
    [InlineData("null", "{\"UpgradesDone\":[0,0,0],\"Prices\":[[10,20],[15],[5,5,5]]}", "missing")]
    [InlineData("{}", "{\"UpgradesDone\":[0,0,0],\"Prices\":[[10,20],[15],[5,5,5]]}", "Prices was missing")]
    [InlineData("{\"UpgradesDone\":[2,1,0]}", "{\"UpgradesDone\":[2,1,0],\"Prices\":[[10,20],[15],[5,5,5]]}", "Prices was missing")]
    [InlineData("{\"Prices\":[[1,2,3],[4],[5]]}", "{\"UpgradesDone\":[0,0,0],\"Prices\":[[1,2,3],[4],[5]]}", "UpgradesDone was missing")]
    [InlineData("{\"UpgradesDone\":[1],\"Prices\":[[30,40]]}", "{\"UpgradesDone\":[1,0,0],\"Prices\":[[30,40],[15],[5,5,5]]}", "no list for upgrade 1")]
    [InlineData("{\"UpgradesDone\":[1,1,1,1],\"Prices\":[[30,40],[15],[5],[7]]}", "{\"UpgradesDone\":[1,1,1],\"Prices\":[[30,40],[15],[5]]}", "extra")]
    [InlineData("{\"UpgradesDone\":[-1,0,2],\"Prices\":[[30,40],[15],[5,5,5]]}", "{\"UpgradesDone\":[0,0,2],\"Prices\":[[30,40],[15],[5,5,5]]}", "level -1")]
    [InlineData("{\"UpgradesDone\":[1,7,2],\"Prices\":[[30,40],[15],[5,5,5]]}", "{\"UpgradesDone\":[1,1,2],\"Prices\":[[30,40],[15],[5,5,5]]}", "level 7 above its 1 prices")]
    [InlineData("{\"UpgradesDone\":[1,0,2],\"Prices\":[[30,-40],null,[5,5,5]]}", "{\"UpgradesDone\":[1,0,2],\"Prices\":[[10,20],[15],[5,5,5]]}", "negative price")]
    public void A_damaged_model_is_mended_keeping_what_is_valid_and_each_mend_is_named(string saved, string expected, string named)
    {
        var repairs = new List<string>();

        var model = UpgradesShopModel.Repaired(UpgradesShopModel.FromJson(saved), Settings, repairs);

        Assert.Equal(expected, UpgradesShopModel.ToJson(model));
        // One row can cause several mends, so it is enough that one of them contains the text.
        Assert.Contains(repairs, r => r.Contains(named));
    }

    [Fact]
    public void A_valid_model_with_its_own_saved_prices_comes_back_untouched()
    {
        // Level 3 with three prices is the maximum and still valid. The saved prices differ from
        // those in the settings, so replacing them would show.
        var saved = UpgradesShopModel.FromJson("{\"UpgradesDone\":[3,0,1],\"Prices\":[[1,2,3],[9,9],[5]]}")!;
        var repairs = new List<string>();

        var model = UpgradesShopModel.Repaired(saved, Settings, repairs);

        Assert.Same(saved, model);
        Assert.Empty(repairs);
        Assert.Equal("{\"UpgradesDone\":[3,0,1],\"Prices\":[[1,2,3],[9,9],[5]]}", UpgradesShopModel.ToJson(model));
    }
}
