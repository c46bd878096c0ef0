/*
 * Drives a built shop panel without a controller, so the tests supply the price model and the
 * coins themselves. The constructor binds settings, injects a saver and builds the panel in one
 * headless scene; xUnit repeats that for each test case, and Dispose ends the host. A test sets
 * the balance, hands over a model, then calls ShowUI or UpdateView and reads the item widgets. The
 * collection keeps classes that share the static SimpleSaver.Instance from running in parallel.
 */
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;
using KORVEN.Game.Tests.Balls;
using KORVEN.Game.Tests.Core;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

/// <summary>The real shop panel drawn from a model and the saver's balance.</summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class ShopPanelTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Scene _scene;
    private readonly SimpleSaver _saver;
    private readonly UI_UpgradesShop _panel;

    public ShopPanelTests()
    {
        (_host, _scene, _) = TestHosts.New();
        _host.ProjectContainer.Bind<SO_BasicSettings>().FromInstance(new SO_BasicSettings()).AsSingle();
        var saverGo = new GameObject("Saver");
        _saver = saverGo.AddComponent<SimpleSaver>();
        _host.ProjectContainer.InjectGameObject(saverGo);
        _scene.Add(saverGo);
        _panel = ShopPanelBuilder.Build(_scene);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gathers what a player can see of an item into one tuple; the last part compares the frame's
    /// colour with the item's own active colour.
    /// </summary>
    private static (string Price, string Level, bool Button, bool Shade, bool ActiveFrame) Look(UI_UpgradesShopItem item) =>
        (item.priceText.Value, item.levelText.Value, item.button.Interactable, item.disabledBackgroundImage.Enabled,
            item.levelFrameImage.Color == item.levelFrameActiveColor);

    [Fact]
    public void Items_show_price_level_and_whether_the_balance_covers_it_and_max_at_the_end_of_the_list()
    {
        _saver.Coins = 150;
        // The price shown is the one at the index of the level. Level 0 of [150, 300] gives 150,
        // which 150 coins just cover; level 1 of [10, 151] gives 151, one coin too many; level 3
        // of a three-price list has no next price and reads MAX.
        _panel.SetModel(ShopParts.Model([0, 1, 3], [150, 300], [10, 151], [5, 5, 5]));

        _panel.ShowUI(true);

        Assert.True(_panel.IsShown);
        Assert.Equal(("150$", "LEVEL 0", true, false, true), Look(_panel.items[0]));
        Assert.Equal(("151$", "LEVEL 1", false, true, false), Look(_panel.items[1]));
        Assert.Equal(("MAX", "LEVEL 3", false, true, false), Look(_panel.items[2]));
    }

    [Fact]
    public void Coins_earned_while_open_change_nothing_until_the_panel_is_shown_again_and_hiding_does_not_redraw()
    {
        _saver.Coins = 10;
        _panel.SetModel(ShopParts.Model([0, 0, 0], [40], [40], [40]));
        _panel.ShowUI(true);

        _saver.Coins = 40;
        // Affordability is worked out when the panel is drawn: 10 coins did not cover 40, and
        // neither the new balance, the frames nor hiding the panel changes the button.
        _host.RunFrames(2);
        Assert.False(_panel.items[0].button.Interactable);
        _panel.ShowUI(false);
        Assert.False(_panel.items[0].button.Interactable);

        _panel.ShowUI(true);
        Assert.True(_panel.items[0].button.Interactable);
    }

    [Fact]
    public void A_press_reaches_the_subscribers_with_the_items_id_and_does_nothing_without_them()
    {
        _saver.Coins = 100;
        _panel.SetModel(ShopParts.Model([0, 0, 0], [1], [1], [1]));
        _panel.ShowUI(true);
        _panel.items[1].button.Click(); // nobody listens: nothing happens

        var pressed = new List<int>();
        _panel.OnUpgradeButtonPressed += pressed.Add;
        _panel.items[2].button.Click();
        _panel.items[0].button.Click();

        Assert.Equal(new[] { 2, 0 }, pressed);
    }

    [Fact]
    public void A_level_bought_while_the_panel_is_up_pops_its_item_and_only_that_one()
    {
        _saver.Coins = 100;
        var model = ShopParts.Model([0, 0, 0], [1, 1], [1], [1]);
        _panel.SetModel(model);
        _panel.UpdateView(); // hidden: no pop
        _panel.ShowUI(true);
        _host.RunFrames(3);
        Assert.All(_panel.items, i => Assert.Equal(System.Numerics.Vector3.One, i.Transform.LocalScale));

        // The level is raised in the model the panel already holds, without another SetModel, so
        // UpdateView alone has to find the change.
        model.UpgradesDone![1] = 1;
        _panel.UpdateView();
        _host.RunFrames(3);

        Assert.NotEqual(System.Numerics.Vector3.One, _panel.items[1].Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, _panel.items[0].Transform.LocalScale);
        _host.RunSeconds(UI_UpgradesShop.PopDuration + 0.1f);
        Assert.Equal(System.Numerics.Vector3.One, _panel.items[1].Transform.LocalScale);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_panel_fits_the_window_below_its_top_and_keeps_the_middle_free(int width, int height)
    {
        _host.GetSystem<KORVEN.Engine.Input.InputSystem>().SetScreenSize(width, height);
        _panel.SetModel(ShopParts.Model([0, 0, 0], [1], [1], [1]));
        _panel.ShowUI(true);
        _host.RunFrames(1);

        foreach (var item in _panel.items)
        {
            // At 1280 by 720 a button must lie within 0 to 1280 across and 36 to 360 in height,
            // which keeps it out of a 5% strip at one edge and the whole other half.
            var rect = item.button.RectTransform.ScreenRect;
            Assert.InRange(rect.XMin, 0f, width);
            Assert.InRange(rect.XMax, 0f, width);
            Assert.InRange(rect.YMin, height * 0.05f, height * 0.5f);
            Assert.InRange(rect.YMax, height * 0.05f, height * 0.5f);
        }
    }
}
