/*
 * Presses upgrade buttons through the panel's InvokeButtonPressed and checks what the controller
 * does to coins, levels, saves, analytics, the player and the puff. Rig writes the coins into the
 * in-memory store and builds a PlayerRig on it, so a saved model has to be in the store before
 * that call. The Design, Custom, Panel and Log properties read the current rig and work only after
 * Rig has run. Dispose ends that rig, if one was made.
 */
using System.Numerics;
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Engine.Storage;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Player;
using KORVEN.Player;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

/// <summary>Purchases through the shop panel's event, with a real saver, the real player and recording analytics.</summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class ShopPurchaseTests : IDisposable
{
    private static readonly Vector3 Start = new(0f, 0f, -5f);
    private readonly MemoryPreferenceStore _store = new();
    private PlayerRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Takes one price list per upgrade, in the order of their ids. The height, width and speed
    /// lists hold the value for level n at index n - 1, so height level 1 is 20 and speed level 1
    /// is 3.5; a call without prices is enough to read them.
    /// </summary>
    private static SO_BasicSettings Settings(params int[][] prices) => new()
    {
        PlayerBalanceStartMoney = 0,
        Prices = prices.Select(p => new SO_PriceList { Prices = p.ToList() }).ToList(),
        ScoopHeight = [20f, 40f, 60f, 80f, 100f],
        ScoopWidth = [20f, 40f, 60f, 80f, 100f],
        PlayerSpeed = [3.5f, 4f, 4.5f, 5f, 5.5f],
    };

    private PlayerRig Rig(int coins, SO_BasicSettings settings, bool withPlayer = true)
    {
        _store.SetInt(SimpleSaver.CoinsKey, coins);
        _rig = new PlayerRig(Start, settings: settings, saved: _store, withPlayer: withPlayer);
        return _rig;
    }

    private RecordingProgressionAnalytics Design => (RecordingProgressionAnalytics)_rig!.Balls.Container.Resolve<PlatformServices>().ProgressionAnalytics;
    private RecordingEventAnalytics Custom => (RecordingEventAnalytics)_rig!.Balls.Container.Resolve<PlatformServices>().EventAnalytics;
    private UI_UpgradesShop Panel => _rig!.Shop.uiView;
    private CaptureLogSink Log => _rig!.Balls.Log;

    private static List<ParticleSystem> Puffs(UpgradesShopController shop)
    {
        var found = new List<ParticleSystem>();
        shop.GameObject.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>
    /// The price is the one at the index of the current level: 130 coins at level 1 of [40, 90] pay
    /// 90, leaving 40 and level 2. With 39 coins the price of 40 is missed by one, and at level 2
    /// no price is left, so 500 coins buy nothing.
    /// </summary>
    [Theory]
    // coins, level before, prices of upgrade 0, expected coins after, expected level after, log line
    [InlineData(40, 0, new[] { 40, 90 }, 0, 1, null)]
    [InlineData(39, 0, new[] { 40, 90 }, 39, 0, "I:You are to poor for that.")]
    [InlineData(500, 2, new[] { 40, 90 }, 500, 2, "W:Can not upgrade - max upgrades already done!")]
    [InlineData(130, 1, new[] { 40, 90 }, 40, 2, null)]
    public void A_purchase_takes_the_price_only_when_the_balance_covers_it_and_the_upgrade_is_not_at_its_maximum(
        int coins, int level, int[] prices, int coinsAfter, int levelAfter, string? line)
    {
        _store.SetString(SimpleSaver.UpgradesModelKey, UpgradesShopModel.ToJson(ShopParts.Model([level, 0, 0], prices.ToList(), [15], [5])));
        Rig(coins, Settings(prices, [15], [5]));
        // Counted from here, so saves made while the rig was built do not matter.
        var savesBefore = _store.SaveCount;

        Panel.InvokeButtonPressed(UpgradesShopController.ScoopHeightId);

        Assert.Equal(coinsAfter, SimpleSaver.Instance!.Coins);
        Assert.Equal(levelAfter, _rig!.Shop.LevelOf(0));
        var bought = levelAfter > level;
        Assert.Equal(bought ? 1 : 0, _store.SaveCount - savesBefore);
        Assert.Equal(bought ? 1 : 0, Design.DesignEvents.Count);
        // The first letter picks the log level, and line[2..] drops the two-character prefix.
        if (line is not null)
            Assert.True(Log.Contains(line[0] == 'I' ? LogLevel.Info : LogLevel.Warning, line[2..]), line);
        // The height shape follows the level: 20 after the first purchase, 40 at level 2, 0 when
        // none was bought. A refused purchase must leave the weight of the old level.
        Assert.Equal(bought ? Settings().ScoopHeight[levelAfter - 1] : levelAfter == 0 ? 0f : Settings().ScoopHeight[level - 1],
            _rig.Player.ScoopRenderer.GetBlendShapeWeight(1));
    }

    /// <summary>
    /// The counts fit pairs of width and height levels. At 10 coins a step, n affordable steps
    /// reach pairs whose levels add up to n, and one step more is built, without the starting pair.
    /// That gives 2 for 0 coins, 2 + 3 = 5 for 10 and 2 + 3 + 4 = 9 for 20; with 1000 coins the
    /// count is MaxShapesAhead.
    /// </summary>
    [Theory]
    // coins at the start, shapes built: the next width and height always; then what the coins reach and one more
    [InlineData(0, 2)]
    [InlineData(10, 5)]
    [InlineData(20, 9)]
    [InlineData(1000, PlayerUpgrades.MaxShapesAhead)]
    public void A_level_start_builds_every_scoop_shape_its_coins_can_buy_and_the_next_of_each(int coins, int shapes)
    {
        int[] tens = [10, 10, 10, 10, 10];
        Rig(coins, Settings(tens, tens, [5]));
        _rig!.Frame();

        Assert.Equal(shapes, _rig.Player.Upgrades.ShapesBuiltAhead);
    }

    [Fact]
    public void Price_lists_of_5_5_and_8_allow_5_5_and_8_purchases_each_reported_under_its_exact_names()
    {
        Rig(100000, Settings([1, 2, 3, 4, 5], [1, 2, 3, 4, 5], [1, 1, 1, 1, 1, 1, 1, 1]));
        Assert.Equal("{\"UpgradesDone\":[0,0,0],\"Prices\":[[1,2,3,4,5],[1,2,3,4,5],[1,1,1,1,1,1,1,1]]}", UpgradesShopModel.ToJson(_rig!.Shop.Model));

        // Ten presses per upgrade overrun each list, so 5, 5 and 2 presses are refused with a
        // warning. The coins far exceed the total price of 38, so only the lists can stop a
        // purchase.
        for (var id = 0; id < 3; id++)
            for (var press = 0; press < 10; press++) Panel.InvokeButtonPressed(id);

        Assert.Equal(new[] { 5, 5, 8 }, _rig.Shop.Model!.UpgradesDone);
        Assert.Equal(100000 - 15 - 15 - 8, SimpleSaver.Instance!.Coins);
        Assert.Equal(5 + 5 + 2, Log.Messages(LogLevel.Warning).Count(m => m == UpgradesShopController.MaxUpgradesMessage));
        var expected = new[] { (0, 5), (1, 5), (2, 8) }.SelectMany(u => Enumerable.Range(1, u.Item2).Select(l => (u.Item1, l))).ToList();
        Assert.Equal(expected.Select(e => $"UserBoughtUpgrade:UpgradeType_{e.Item1}:UpgradeLevel_{e.l}"), Design.DesignEvents);
        Assert.Equal(expected.Select(e => $"UserBoughtUpgrade_Type{e.Item1}_Level{e.l}"), Custom.Events.Select(e => e.Name));
        // Index 10 follows the 5 + 5 purchases of the first two upgrades, so it is the first of
        // upgrade 2; the literal names guard against a slip in the formatted ones above.
        Assert.Equal("UserBoughtUpgrade:UpgradeType_2:UpgradeLevel_1", Design.DesignEvents[10]);
        Assert.Equal("UserBoughtUpgrade_Type2_Level1", Custom.Events[10].Name);
    }

    [Fact]
    public void A_purchase_takes_the_coins_raises_the_level_reports_both_events_then_saves_then_shows_it()
    {
        Rig(100, Settings([40, 90], [15], [5]));
        var moments = new SaveMoments(Design, Custom);
        _rig!.Host.Log.AddSink(moments);
        var seenAtCoinChange = new List<int>();
        // Reads the level from inside the coin event: it must still be 0, which shows that the
        // coins are taken before the level is raised.
        SimpleSaver.Instance!.OnCoinsValueChanged += _ => seenAtCoinChange.Add(_rig.Shop.LevelOf(0));

        Panel.InvokeButtonPressed(0);

        // the balance first, with the old level; the save after both events, with the new level and balance
        Assert.Equal(new[] { 0 }, seenAtCoinChange);
        // The balance of 100 - 40 = 60, the raised level and one event of each kind, as they stood
        // at the only save.
        Assert.Equal((60, "{\"UpgradesDone\":[1,0,0],\"Prices\":[[40,90],[15],[5]]}", 1, 1), Assert.Single(moments.Saves));
        Assert.Equal(SimpleSaver.Instance.UpgradesShopModel!.UpgradesDone, new[] { 1, 0, 0 });
        // the panel and the player show it in the same frame
        Assert.Equal("90$", Panel.items[0].priceText.Value);
        Assert.Equal("LEVEL 1", Panel.items[0].levelText.Value);
        Assert.False(Panel.items[0].button.Interactable);
        Assert.Equal(20f, _rig.Player.ScoopRenderer.GetBlendShapeWeight(1));
    }

    [Fact]
    public void A_speed_purchase_puffs_at_the_boots_towards_the_camera_and_the_puff_is_put_away_for_the_next()
    {
        Rig(100, Settings([40], [15], [5, 5]));
        var shop = _rig!.Shop;
        Panel.InvokeButtonPressed(UpgradesShopController.ScoopWidthId);
        Assert.Empty(Puffs(shop));

        Panel.InvokeButtonPressed(UpgradesShopController.SpeedId);

        var puff = Assert.Single(Puffs(shop));
        var boots = _rig.Player.BootsView.Transform.Position;
        // One unit from the boots towards the camera, then raised by 0.3.
        var expected = boots + Vector3.Normalize(ShopParts.CameraPosition - boots) + new Vector3(0f, 0.3f, 0f);
        Assert.True(Vector3.Distance(expected, puff.Transform.Position) < 1e-4f, $"puff at {puff.Transform.Position}, expected {expected}");
        Assert.Same(shop.Transform, puff.Transform.Parent);
        Assert.Equal(3.5f, _rig.Player.Movement.movementSpeed);

        _rig.Seconds(1.5f);
        Assert.Empty(Puffs(shop));

        // Counted while the puff is put away. The same instance and an unchanged child count then
        // show that the second purchase reuses it instead of making another.
        var objects = shop.Transform.ChildCount;
        Panel.InvokeButtonPressed(UpgradesShopController.SpeedId);
        Assert.Same(puff, Assert.Single(Puffs(shop)));
        Assert.True(puff.IsPlaying);
        Assert.Equal(objects, shop.Transform.ChildCount);
    }

    [Fact]
    public void Without_a_live_player_a_purchase_still_completes_and_saves()
    {
        // Speed is the upgrade that puffs at the player's boots; with no player there must be no
        // puff, yet coins, level and save still go through.
        Rig(100, Settings([40], [15], [5]), withPlayer: false);
        var savesBefore = _store.SaveCount;

        Panel.InvokeButtonPressed(UpgradesShopController.SpeedId);

        Assert.Equal(95, SimpleSaver.Instance!.Coins);
        Assert.Equal(1, _rig!.Shop.LevelOf(2));
        Assert.Equal(1, _store.SaveCount - savesBefore);
        Assert.Empty(Puffs(_rig.Shop));
        Assert.DoesNotContain(Log.Messages(LogLevel.Error), m => m.Contains("Upgrade") || m.Contains("Shop"));
    }

    /// <summary>
    /// The ids just below and just above the valid range of 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void An_id_outside_the_upgrades_buys_nothing_with_a_warning(int id)
    {
        Rig(100, Settings([40], [15], [5]));

        Panel.InvokeButtonPressed(id);

        Assert.Equal(100, SimpleSaver.Instance!.Coins);
        Assert.True(Log.ContainsPart(LogLevel.Warning, $"Upgrade id {id} is not one of the shop's 3 upgrades"));
        Assert.Empty(Design.DesignEvents);
    }

    [Fact]
    public void A_purchase_is_saved_at_once_so_a_fresh_run_shows_it()
    {
        // Each run opens its own store on the same folder, so the purchase has to travel through
        // the files. The block disposes the first run before the next one starts; using
        // declarations end in reverse order, so the last run is gone before the folder.
        using var folder = new TempFolder("korven-shop-");
        var settings = Settings([40, 90], [15], [5]);
        var first = new FilePreferenceStore(folder.Path, new Logger());
        first.SetInt(SimpleSaver.CoinsKey, 50);
        first.Save();
        using (var run = new PlayerRig(Start, settings: settings, saved: new FilePreferenceStore(folder.Path, new Logger())))
            run.Shop.uiView.InvokeButtonPressed(0);

        using var again = new PlayerRig(Start, settings: settings, saved: new FilePreferenceStore(folder.Path, new Logger()));
        // 50 - 40 = 10. The height weight below shows that a loaded level is also applied to the
        // player at the start, without a new purchase.
        Assert.Equal(10, SimpleSaver.Instance!.Coins);
        Assert.Equal(1, again.Shop.LevelOf(0));
        Assert.Equal(20f, again.Player.ScoopRenderer.GetBlendShapeWeight(1));
    }
}
