/*
 * Plays the whole game headless from a seeded save to test the shop zone, its panel, its camera
 * and its purchases. Tests start with StartOnTheSecondLevel, which hands back the zone and its
 * panel, and most then steer the scoop there with DriveInto. Purchases go through taps, number
 * keys or direct clicks, and their effect is read from SimpleSaver.Instance, the panel, the log
 * and the reported events. The save must be seeded before the run starts, because the start level
 * and the balance come from it.
 */
using System.Numerics;
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Core.Installers;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Input;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.Player;
using KORVEN.Testing;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Shop;

/// <summary>The shipped game on its second level: the scoop driven into the shop zone, purchases by pointer and keys, and a level start closing it.</summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class ShopInGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own run, ended by
    /// Dispose.
    /// </summary>
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    private InputSystem Input => _run.Host.GetSystem<InputSystem>();

    private (UpgradesShopTrigger Zone, UI_UpgradesShop Panel) StartOnTheSecondLevel(int coins)
    {
        _run.SeedSave(s =>
        {
            // With level 0 stored as the last one passed, play begins at index 1, the second
            // level.
            s.SetInt(SimpleSaver.LastLevelPassedKey, 0);
            s.SetInt(SimpleSaver.CoinsKey, coins);
        });
        _run.Start();
        _run.RunUntilPlaying(1);
        var zone = _run.Host.Scenes.FindObjectOfType<UpgradesShopTrigger>()!;
        return (zone, zone.shopUI);
    }

    private void DriveInto(UpgradesShopTrigger zone)
    {
        var level = _run.LevelManager.LevelContainer!;
        var input = level.Resolve<PlayerInput>();
        var scoop = level.Resolve<Transform>(LevelPrefabInstaller.ScoopTransformId);
        // From here on the input takes the value set by this method instead of the joystick's, and
        // the flag stays on when it returns.
        input.OverwriteInput = true;
        var arrived = _run.Host.RunUntil(() =>
        {
            var d = zone.Transform.Position - scoop.Position;
            // The direction is worked out anew at each check, so the scoop keeps heading for the
            // zone if it is pushed aside. World X and Z become the two axes of the stick.
            input.OverwriteInputValue = Vector2.Normalize(new Vector2(d.X, d.Z));
            return zone.IsOpen;
        }, 900);
        Assert.True(arrived, $"the scoop did not reach the shop zone; it is at {scoop.Position}");
        // Stops the scoop inside the zone; with the last direction kept it would drive on and
        // could leave it again.
        input.OverwriteInputValue = Vector2.Zero;
        _run.Host.RunFrames(10);
    }

    private void Tap(Vector2 screen)
    {
        // Press and release get a frame each, so the game sees the pointer go down and come up as
        // two changes.
        Input.FeedPointer(0, screen, true);
        _run.Host.RunFrames(1);
        Input.FeedPointer(0, screen, false);
        _run.Host.RunFrames(1);
    }

    private void Press(Key key)
    {
        // As with a tap, the key is held for one frame so that both its changes are seen.
        Input.FeedKey(key, true);
        _run.Host.RunFrames(1);
        Input.FeedKey(key, false);
        _run.Host.RunFrames(1);
    }

    [Fact]
    public void In_the_zone_the_shop_camera_takes_over_and_taps_and_number_keys_buy_what_the_balance_covers()
    {
        var (zone, panel) = StartOnTheSecondLevel(coins: 100);
        Assert.False(panel.IsShown);
        var cameras = _run.LevelManager.LevelContainer!.Resolve<GameCameras>();

        DriveInto(zone);
        _run.Host.RunSeconds(2.5f);

        Assert.True(panel.IsShown);
        Assert.Equal(GameCameras.ShopPriority, cameras.ShopCam.Priority);
        Assert.Same(cameras.ShopCam, _run.Host.Scenes.FindObjectOfType<CameraBrain>()!.ActiveVirtualCamera);
        Assert.Equal(new[] { "40$", "50$", "60$" }, panel.items.Select(i => i.priceText.Value));
        Assert.All(panel.items, i => Assert.True(i.button.Interactable));

        // a tap on the height item reaches its button, not the joystick underneath
        var joystick = _run.Host.Scenes.Active!.Container!.Resolve<Joystick>();
        Tap(panel.items[0].button.RectTransform.ScreenRect.Center);
        Assert.Equal(Vector2.Zero, joystick.Value);
        // The height costs 40 of the 100 coins. The 60 left are too few for its next price of 90
        // but still cover the width at 50 and the speed at 60.
        Assert.Equal(60, SimpleSaver.Instance!.Coins);
        Assert.Equal(new[] { false, true, true }, panel.items.Select(i => i.button.Interactable));
        Assert.Equal(new[] { "90$", "50$", "60$" }, panel.items.Select(i => i.priceText.Value));
        Assert.Equal("LEVEL 1", panel.items[0].levelText.Value);
        Assert.True(panel.items[0].disabledBackgroundImage.Enabled);

        // the price equal to the balance buys; then the width's 50$ is out of reach, and its key does nothing
        Press(Key.Digit3);
        // The speed has just taken the last 60 coins. The missing message below shows that this
        // key is ignored at the disabled button and never gets as far as a refused purchase.
        Press(Key.Digit2);
        Assert.Equal(new[] { 1, 0, 1 }, SimpleSaver.Instance.UpgradesShopModel!.UpgradesDone);
        Assert.Equal(0, SimpleSaver.Instance.Coins);
        Assert.All(panel.items, i => Assert.False(i.button.Interactable));
        Assert.False(_run.Log.Contains(LogLevel.Info, UpgradesShopController.TooPoorMessage));
        // Other events, such as the level start, are filtered out; the order of the two purchases
        // is part of the check.
        Assert.Equal(new[] { "UserBoughtUpgrade_Type0_Level1", "UserBoughtUpgrade_Type2_Level1" },
            _run.Events.Events.Select(e => e.Name).Where(n => n.StartsWith("UserBought", StringComparison.Ordinal)));
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
    }

    // analytics that keep nothing: what a purchase costs the game itself, without the recording services' lists
    private sealed class SilentAnalytics : KORVEN.Engine.Services.IProgressionAnalytics, KORVEN.Engine.Services.IEventAnalytics
    {
        public bool IsInitialized => true;
        public void Initialize() { }
        public void ProgressionEvent(KORVEN.Engine.Services.ProgressionStatus status, string name, int? score = null) { }
        public void DesignEvent(string name) { }
        public void ReportEvent(string name) { }
        public void ReportEvent(string name, string jsonParameters) { }
    }

    [Fact]
    public void A_speed_purchase_after_the_first_allocates_nothing_in_the_game()
    {
        // The height at 40 and the first speed level at 60 leave 130 coins for the speed purchase
        // that is measured.
        var (zone, panel) = StartOnTheSecondLevel(coins: 230);
        DriveInto(zone);
        _run.Host.RunSeconds(2.5f);
        var services = _run.Host.GetSystem<KORVEN.Engine.Services.PlatformServices>();
        var silent = new SilentAnalytics();
        services.ProgressionAnalytics = silent;
        services.EventAnalytics = silent;
        void BuySpeed() => panel.items[UpgradesShopController.SpeedId].button.Click();
        // The height and the first speed level are bought outside the measurement, so work done
        // only once is not counted.
        panel.items[UpgradesShopController.ScoopHeightId].button.Click();
        BuySpeed();
        _run.Host.RunSeconds(1f);

        // Errors are checked before the log is cleared, since clearing would lose any from the
        // steps so far.
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
        _run.Log.Clear(); // keeps its room: the capture's own growth is not the game's

        Assert.Equal(0, AllocationProbe.QuietestOf(1, () =>
        {
            BuySpeed();
            // The frame belongs to the measurement, so work that the click puts off until the next
            // frame counts too.
            _run.Host.RunFrames(1);
        }));
        // Proves that the measured click really bought level 2; a click without effect would
        // allocate nothing either.
        Assert.Equal(2, SimpleSaver.Instance!.UpgradesShopModel!.UpgradesDone![UpgradesShopController.SpeedId]);
        Assert.True(_run.Log.Contains(LogLevel.Info, "Setting stickman speed view level 2"));
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_level_start_closes_the_zone_and_lowers_the_shop_camera_until_the_next_enter()
    {
        var (zone, panel) = StartOnTheSecondLevel(coins: 0);
        DriveInto(zone);
        Assert.True(panel.IsShown);

        _run.LevelManager.RestartLevel();
        _run.RunUntilPlaying(1);
        _run.Host.RunFrames(30);

        // The cameras are resolved after the restart, from the container of the level now running.
        var cameras = _run.LevelManager.LevelContainer!.Resolve<GameCameras>();
        Assert.False(panel.IsShown);
        Assert.False(zone.IsOpen);
        Assert.Equal(GameCameras.RestPriority, cameras.ShopCam.Priority);
        Press(Key.Digit1); // hidden: the keys buy nothing
        Assert.Equal(new[] { 0, 0, 0 }, SimpleSaver.Instance!.UpgradesShopModel!.UpgradesDone);

        // Uses the zone and panel found before the restart, so both must still work in the
        // restarted level.
        DriveInto(zone);
        Assert.True(panel.IsShown);
        Assert.Equal(GameCameras.ShopPriority, cameras.ShopCam.Priority);
        Assert.Empty(_run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_level_without_a_template_starts_with_the_zone_closed_and_its_camera_skipped_with_a_warning()
    {
        _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, 0));
        // Puts a template name that does not exist in second place, the level that the seeded save
        // starts.
        _run.Start(GameRun.ContentWith(GameContent.CreateTemplates(), "Level1", "NoSuchTemplate", "Level2"));
        _run.RunUntilPlaying(1);

        var zone = _run.Host.Scenes.FindObjectOfType<UpgradesShopTrigger>()!;
        Assert.False(zone.shopUI.IsShown);
        Assert.True(_run.Log.ContainsPart(LogLevel.Warning, "has no GameCameras of a running level"));
        // the rest of the level start ran
        Assert.Equal("Started_level_1", _run.Events.Events[^1].Name);
    }
}
