/*
 * Pins the JSON text of UpgradesShopModel, which SimpleSaver stores as a string, and the defaults
 * the model takes from the settings. The tests go through ToJson and FromJson and compare whole
 * strings, so a change in member order, spacing or null handling shows up here.
 */
using KORVEN.Core.Settings;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Core;

public sealed class UpgradesShopModelTests
{
    private const string Saved = "{\"UpgradesDone\":[1,0,2],\"Prices\":[[10,20],[15],[5,5,5]]}";

    [Fact]
    public void The_saved_text_is_the_compact_form_and_round_trips_byte_for_byte()
    {
        var model = new UpgradesShopModel
        {
            UpgradesDone = [1, 0, 2],
            Prices = [[10, 20], [15], [5, 5, 5]],
        };

        // Guards the literal itself: 56 characters means no stray space has slipped into the
        // expected text.
        Assert.Equal(56, Saved.Length);
        Assert.Equal(Saved, UpgradesShopModel.ToJson(model));
        var read = UpgradesShopModel.FromJson(Saved)!;
        Assert.Equal(new[] { 1, 0, 2 }, read.UpgradesDone);
        Assert.Equal(Saved, UpgradesShopModel.ToJson(read));
    }

    /// <summary>
    /// Absent members come back as null, not as empty lists, so callers must expect null. The last
    /// row shows that spacing and member order in the input do not matter, as writing always puts
    /// UpgradesDone first.
    /// </summary>
    [Theory]
    [InlineData("{\"UpgradesDone\":[3]}", "{\"UpgradesDone\":[3],\"Prices\":null}")]
    [InlineData("{\"Prices\":[[1]]}", "{\"UpgradesDone\":null,\"Prices\":[[1]]}")]
    [InlineData("{}", "{\"UpgradesDone\":null,\"Prices\":null}")]
    [InlineData("{ \"Prices\" : [ [ 7 , 8 ] ] , \"UpgradesDone\" : [ 0 ] }", "{\"UpgradesDone\":[0],\"Prices\":[[7,8]]}")]
    public void A_missing_member_leaves_its_list_absent_and_is_written_as_null(string text, string rewritten)
    {
        Assert.Equal(rewritten, UpgradesShopModel.ToJson(UpgradesShopModel.FromJson(text)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void Empty_text_or_null_yields_no_model(string text)
    {
        Assert.Null(UpgradesShopModel.FromJson(text));
        Assert.Equal("null", UpgradesShopModel.ToJson(null));
    }

    [Fact]
    public void A_new_model_holds_no_lists_until_defaults_copy_the_price_lists_in_upgrade_order()
    {
        Assert.Equal("{\"UpgradesDone\":null,\"Prices\":null}", UpgradesShopModel.ToJson(new UpgradesShopModel()));

        var height = new SO_PriceList { Prices = [10, 20] };
        var speed = new SO_PriceList { Prices = [5, 5, 5] };
        var settings = new SO_BasicSettings { Prices = [height, new SO_PriceList { Prices = [15] }, speed] };
        var model = new UpgradesShopModel();
        model.SetDefaultValues(settings);

        Assert.Equal("{\"UpgradesDone\":[0,0,0],\"Prices\":[[10,20],[15],[5,5,5]]}", UpgradesShopModel.ToJson(model));
        // Changing the settings afterwards must not reach the model, so SetDefaultValues has to
        // copy each list and not keep a reference to it.
        height.Prices.Add(999);
        Assert.Equal(new[] { 10, 20 }, model.Prices![0]);
    }
}
