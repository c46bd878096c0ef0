/*
 * Checks how SimpleSaver loads, saves and guards coins, last level passed and upgrades model. Each
 * test fills a preference store in memory, or a file store where a restart has to read from disk,
 * then makes a saver through a host's container. Creating an active saver runs its load at once,
 * so saved values must be stored before NewSaver is called. The tests then compare the saver's
 * fields, the store's keys and save count, and the lines caught by the host's log sink. A second
 * host on the same store stands for the next start of the game.
 */
using KORVEN.Core;
using KORVEN.Core.Settings;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Storage;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Core;

[Collection(SimpleSaverCollection.Name)]
public sealed class SimpleSaverTests : IDisposable
{
    /// <summary>
    /// What SetDefaultValues gives for the prices in _settings: one zero per price list, then the
    /// lists themselves. The two must change together, because many tests compare the saver's model
    /// with this exact text.
    /// </summary>
    private const string DefaultModel = "{\"UpgradesDone\":[0,0,0],\"Prices\":[[10,20],[15],[5,5,5]]}";

    private readonly List<GameHost> _hosts = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly SO_BasicSettings _settings = Settings(50, [10, 20], [15], [5, 5, 5]);
    private readonly GameHost _host;
    private readonly CaptureLogSink _log;

    /// <summary>
    /// Field initialisers run before the constructor body, so _hosts, _store and _settings exist by
    /// the time NewHost uses them.
    /// </summary>
    public SimpleSaverTests() => (_host, _log) = NewHost(_store, _settings);

    public void Dispose()
    {
        // xUnit builds a new instance of the class for each test case, so this ends only the hosts
        // that one case made, including extra ones made to imitate a restart.
        foreach (var host in _hosts) host.Dispose();
    }

    /// <summary>
    /// Each array becomes one price list, and its position is the upgrade's index in UpgradesDone.
    /// [10, 20] at position 0 therefore gives upgrade 0 two levels to buy.
    /// </summary>
    private static SO_BasicSettings Settings(int startMoney, params List<int>[] prices) => new()
    {
        PlayerBalanceStartMoney = startMoney,
        Prices = prices.Select(p => new SO_PriceList { Prices = p }).ToList(),
    };

    /// <summary>
    /// Sets up what a saver needs before one is made: the store, a sink that catches the lines
    /// logged during loading, an active scene, and the settings that the container injects. The
    /// host is added to _hosts so that Dispose ends it.
    /// </summary>
    private (GameHost, CaptureLogSink) NewHost(IPreferenceStore store, SO_BasicSettings settings)
    {
        var host = new GameHost { Preferences = store };
        _hosts.Add(host);
        var log = new CaptureLogSink();
        host.Log.AddSink(log);
        host.Scenes.LoadNow(host.Scenes.Register("Main", _ => { }));
        host.ProjectContainer.Bind<SO_BasicSettings>().FromInstance(settings).AsSingle();
        return (host, log);
    }

    /// <summary>A saver made through the container, as the main scene makes it; inactive ones are not created yet.</summary>
    private static SimpleSaver NewSaver(GameHost host, bool active = true)
    {
        // The active flag is set on the template before it is instantiated, so the copy starts in
        // that state. With active false the saver has not loaded yet, which lets a test subscribe
        // to it or call it before Init.
        var template = new GameObject("Saver");
        template.AddComponent<SimpleSaver>();
        template.SetActive(active);
        return host.ProjectContainer.InstantiatePrefab(template).GetComponent<SimpleSaver>()!;
    }

    private SimpleSaver NewSaver(bool active = true) => NewSaver(_host, active);

    /// <summary>
    /// Writes straight into the store without saving it, so SaveCount stays 0 and the tests count
    /// only the saves that the saver makes itself.
    /// </summary>
    private void StoreSaved(int coins, int lastLevelPassed, string upgradesModel)
    {
        _store.SetInt(SimpleSaver.CoinsKey, coins);
        _store.SetInt(SimpleSaver.LastLevelPassedKey, lastLevelPassed);
        _store.SetString(SimpleSaver.UpgradesModelKey, upgradesModel);
    }

    [Fact]
    public void A_first_run_starts_from_the_settings_and_writes_nothing_until_saved()
    {
        var saver = NewSaver();

        Assert.Same(saver, SimpleSaver.Instance);
        Assert.Equal(50, saver.Coins);
        Assert.Null(saver.LastLevelPassed);
        Assert.Equal(DefaultModel, UpgradesShopModel.ToJson(saver.UpgradesShopModel));
        // The exact list also fixes the order of the lines. A null last level prints as nothing,
        // hence "LastPassedLevel: .".
        Assert.Equal(new[] { "SimpleSaver init!", "LOADED PREFS", "Coins: 50. LastPassedLevel: ." }, _log.Messages(LogLevel.Info));
        Assert.False(_store.HasKey(SimpleSaver.CoinsKey));
        Assert.False(_store.HasKey(SimpleSaver.UpgradesModelKey));
        Assert.Equal(0, _store.SaveCount);
    }

    [Fact]
    public void Save_writes_the_last_level_only_when_it_has_a_value_and_never_removes_it()
    {
        var saver = NewSaver();
        saver.Coins = 80;

        saver.Save();
        Assert.Equal(80, _store.GetInt(SimpleSaver.CoinsKey));
        Assert.Equal(DefaultModel, _store.GetString(SimpleSaver.UpgradesModelKey));
        Assert.False(_store.HasKey(SimpleSaver.LastLevelPassedKey));
        Assert.Equal(1, _store.SaveCount);
        Assert.Equal("SAVING PREFS", _log.Messages(LogLevel.Info).Last());

        // Saving 4 and then null leaves 4 in the store, since a null level skips the write instead
        // of deleting the key. The two extra calls still bring SaveCount from 1 to 3.
        saver.LastLevelPassed = 4;
        saver.Save();
        saver.LastLevelPassed = null;
        saver.Save();
        Assert.Equal(4, _store.GetInt(SimpleSaver.LastLevelPassedKey));
        Assert.Equal(3, _store.SaveCount);
    }

    [Fact]
    public void Progress_and_saved_prices_survive_a_restart_through_the_file_store()
    {
        // Two hosts with separate FilePreferenceStore objects share only the folder, so whatever
        // the second saver reads must have reached the disk through Save.
        using var temp = new TempFolder("korven-saver-");
        var folder = temp.Path;
        {
            var (first, _) = NewHost(new FilePreferenceStore(folder, new Logger()), _settings);
            var saver = NewSaver(first);
            saver.Coins = 123;
            saver.LastLevelPassed = 7;
            saver.UpgradesShopModel!.UpgradesDone![2] = 1;
            saver.Save();

            // The designers changed the prices since: a player with saved data keeps the old ones.
            var (second, log) = NewHost(new FilePreferenceStore(folder, new Logger()), Settings(0, [99], [99], [99]));
            var restarted = NewSaver(second);

            Assert.Equal(123, restarted.Coins);
            Assert.Equal(7, restarted.LastLevelPassed);
            Assert.Equal("{\"UpgradesDone\":[0,0,1],\"Prices\":[[10,20],[15],[5,5,5]]}", UpgradesShopModel.ToJson(restarted.UpgradesShopModel));
            Assert.Contains("Coins: 123. LastPassedLevel: 7.", log.Messages(LogLevel.Info));
        }
    }

    [Fact]
    public void Init_again_after_creation_neither_reloads_nor_logs()
    {
        var saver = NewSaver();
        // Changes the store behind the saver's back: a second load would bring 999 in place of the
        // 60 set in memory.
        _store.SetInt(SimpleSaver.CoinsKey, 999);
        saver.Coins = 60;

        saver.Init();

        Assert.Equal(60, saver.Coins);
        Assert.Single(_log.Messages(LogLevel.Info), "SimpleSaver init!");
        Assert.Single(_log.Messages(LogLevel.Info), "LOADED PREFS");
    }

    [Fact]
    public void Save_before_Init_raises_and_leaves_the_store_untouched()
    {
        // The inactive saver has not run Init, so Save must throw before it writes any key, and
        // Instance must not point to this saver.
        var saver = NewSaver(active: false);

        var error = Assert.Throws<InvalidOperationException>(saver.Save);

        Assert.Equal("Saving to not inited SimpleSaver!", error.Message);
        Assert.False(_store.HasKey(SimpleSaver.CoinsKey));
        Assert.Equal(0, _store.SaveCount);
        Assert.NotSame(saver, SimpleSaver.Instance);
    }

    [Fact]
    public void Init_without_settings_is_refused_before_anything_is_loaded()
    {
        // Added directly instead of through the container, so no settings are injected. The object
        // is switched off before it joins the scene, which leaves the explicit Init call below as
        // the one under test.
        var saver = new GameObject("Bare").AddComponent<SimpleSaver>();
        saver.GameObject.SetActive(false);
        _host.Scenes.Active!.Add(saver.GameObject);

        var error = Assert.Throws<InvalidOperationException>(saver.Init);

        Assert.Contains("Construct", error.Message);
        // A refused Init must not count as done, so Save still throws. The empty log shows that
        // the refusal comes even before the "SimpleSaver init!" line.
        Assert.Throws<InvalidOperationException>(saver.Save);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// FromJson returns null for both texts without raising, so this is a different path from text
    /// that cannot be parsed: it logs two errors and saves the default at once.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void Saved_upgrades_text_that_yields_no_model_is_replaced_by_the_default_saved_and_keeps_the_rest(string text)
    {
        StoreSaved(9, 2, text);

        var saver = NewSaver();

        Assert.Equal(DefaultModel, UpgradesShopModel.ToJson(saver.UpgradesShopModel));
        Assert.Equal(9, saver.Coins);
        Assert.Equal(2, saver.LastLevelPassed);
        var errors = _log.Messages(LogLevel.Error).ToList();
        Assert.Equal("UpgradesShopModel is NULL!!!", errors[0]);
        Assert.Contains("the model was missing", errors[1]);
        Assert.Contains("LOADED PREFS", _log.Messages(LogLevel.Info));
        // saved at once, so no later save can write null back
        Assert.Equal(DefaultModel, _store.GetString(SimpleSaver.UpgradesModelKey));
        Assert.Equal(1, _store.SaveCount);
    }

    /// <summary>
    /// The price lists hold 2, 1 and 3 entries, which are the highest levels allowed. In the first
    /// row 3 equals its limit and stays, so nothing is saved. In the second, -1 becomes 0 and 9
    /// becomes 3, and the mended model is saved once.
    /// </summary>
    [Theory]
    [InlineData("{\"UpgradesDone\":[1,0,3],\"Prices\":[[10,20],[15],[5,5,5]]}", false)]
    [InlineData("{\"UpgradesDone\":[1,-1,9],\"Prices\":[[10,20],[15],[5,5,5]]}", true)]
    public void A_saved_model_is_checked_against_the_settings_and_saved_again_only_when_mended(string text, bool mended)
    {
        StoreSaved(9, 2, text);

        var saver = NewSaver();

        Assert.Equal("{\"UpgradesDone\":[1,0,3],\"Prices\":[[10,20],[15],[5,5,5]]}", UpgradesShopModel.ToJson(saver.UpgradesShopModel));
        Assert.Equal(mended ? 1 : 0, _store.SaveCount);
        Assert.Equal(mended, _log.Messages(LogLevel.Error).Any(m => m.Contains("repaired")));
    }

    /// <summary>
    /// The rows are a text cut short, a bare word, an array where an object belongs, a string where
    /// a list belongs, and a number too large for an int. All must lead to the same result: one
    /// error, a default model, and coins and level kept.
    /// </summary>
    [Theory]
    [InlineData("{\"UpgradesDone\":[1,0")]
    [InlineData("upgrades")]
    [InlineData("[1,2]")]
    [InlineData("{\"UpgradesDone\":\"1,0,2\"}")]
    [InlineData("{\"UpgradesDone\":[99999999999]}")]
    public void Saved_upgrades_text_that_is_not_valid_json_is_kept_aside_and_the_shop_starts_afresh(string text)
    {
        StoreSaved(9, 2, text);

        var saver = NewSaver();

        Assert.Equal(DefaultModel, UpgradesShopModel.ToJson(saver.UpgradesShopModel));
        Assert.Equal(9, saver.Coins);
        Assert.Equal(2, saver.LastLevelPassed);
        var error = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.StartsWith("UpgradesShopModel text is not valid JSON", error);
        Assert.Contains("\"UpgradesModelDamaged\"", error);
        Assert.Equal(text, _store.GetString(SimpleSaver.DamagedUpgradesModelKey));
        Assert.Equal("Coins: 9. LastPassedLevel: 2.", _log.Messages(LogLevel.Info).Last());

        // A save replaces the damaged text under the main key, so from here on the copy under
        // DamagedUpgradesModelKey is the only one left.
        saver.Save();
        Assert.Equal(DefaultModel, _store.GetString(SimpleSaver.UpgradesModelKey));
        Assert.Equal(text, _store.GetString(SimpleSaver.DamagedUpgradesModelKey));
    }

    /// <summary>
    /// With the first key already holding a different text, the new one goes under the same key
    /// with "2" added, and both survive.
    /// </summary>
    [Fact]
    public void A_second_damaged_text_does_not_overwrite_the_copy_kept_earlier()
    {
        StoreSaved(1, 0, "{broken again");
        _store.SetString(SimpleSaver.DamagedUpgradesModelKey, "{broken first");

        NewSaver();

        Assert.Equal("{broken first", _store.GetString(SimpleSaver.DamagedUpgradesModelKey));
        Assert.Equal("{broken again", _store.GetString(SimpleSaver.DamagedUpgradesModelKey + "2"));
    }

    [Fact]
    public void The_same_damaged_text_found_at_every_start_keeps_one_copy()
    {
        StoreSaved(1, 0, "{broken first");
        _store.SetString(SimpleSaver.DamagedUpgradesModelKey, "{broken first");
        _store.SetString(SimpleSaver.DamagedUpgradesModelKey + "2", "{broken again");

        // starts that end before any save find the same text each time
        for (var start = 0; start < 3; start++) NewSaver(NewHost(_store, _settings).Item1);
        _store.SetString(SimpleSaver.UpgradesModelKey, "{broken again");
        NewSaver(NewHost(_store, _settings).Item1);

        Assert.Equal("{broken first", _store.GetString(SimpleSaver.DamagedUpgradesModelKey));
        Assert.Equal("{broken again", _store.GetString(SimpleSaver.DamagedUpgradesModelKey + "2"));
        Assert.False(_store.HasKey(SimpleSaver.DamagedUpgradesModelKey + "3"));
    }

    [Fact]
    public void Every_write_of_Coins_notifies_each_subscriber_once_including_the_load()
    {
        _store.SetInt(SimpleSaver.CoinsKey, 33);
        // Starts inactive so that both handlers are attached before the load, which happens on
        // SetActive(true) and reports the stored 33.
        var saver = NewSaver(active: false);
        var first = new List<int>();
        var second = new List<int>();
        saver.OnCoinsValueChanged += first.Add;
        saver.OnCoinsValueChanged += second.Add;

        saver.GameObject.SetActive(true);
        saver.Coins = 5;
        // Writing the same value again still notifies, so 5 appears twice in both lists. The
        // second handler is removed before 6 is written and misses it.
        saver.Coins = 5;
        saver.OnCoinsValueChanged -= second.Add;
        saver.Coins = 6;

        Assert.Equal(new[] { 33, 5, 5, 6 }, first);
        Assert.Equal(new[] { 33, 5, 5 }, second);
        Assert.Equal(0, _store.SaveCount);
    }

    [Fact]
    public void ClearPrefs_deletes_every_key_but_the_fields_are_written_again_by_the_next_save()
    {
        StoreSaved(40, 3, DefaultModel);
        // A key the saver does not own, to show that ClearPrefs empties the whole store and not
        // just the saver's own keys.
        _store.SetString("SomeoneElses", "value");
        var saver = NewSaver();

        saver.ClearPrefs();

        Assert.Equal(new[] { "CLEARING PLAYER PREFS!!!" }, _log.Messages(LogLevel.Warning));
        Assert.False(_store.HasKey(SimpleSaver.CoinsKey));
        Assert.False(_store.HasKey("SomeoneElses"));
        // Only the store is cleared. The fields keep 40 and 3, so the next Save puts them back.
        Assert.Equal(40, saver.Coins);
        Assert.Equal(3, saver.LastLevelPassed);

        saver.Save();
        Assert.Equal(40, _store.GetInt(SimpleSaver.CoinsKey));
        Assert.Equal(3, _store.GetInt(SimpleSaver.LastLevelPassedKey));
    }

    [Fact]
    public void The_saver_initialised_last_owns_Instance()
    {
        var first = NewSaver();
        // Creating an inactive saver leaves Instance with the first one; it changes hands when the
        // later saver is activated and runs Init.
        var later = NewSaver(active: false);
        Assert.Same(first, SimpleSaver.Instance);

        later.GameObject.SetActive(true);

        Assert.Same(later, SimpleSaver.Instance);
    }
}
