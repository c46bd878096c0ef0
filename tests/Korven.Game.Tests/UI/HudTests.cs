/*
 * Checks the money panel, the victory panel and the save notice in a running game. The constructor
 * seeds 120 coins before Start, then runs until level 0 is playing, so a test begins with a live
 * HUD. Coin changes go through SimpleSaver.Instance, and the tests step the frames themselves,
 * which lets them look at a bounce at chosen times. That static saver is also why the class
 * belongs to a collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using KORVEN.Core;
using KORVEN.Content;
using KORVEN.Engine.Animation;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.Testing;
using KORVEN.UI;

namespace KORVEN.Game.Tests.UI;

[Collection(SimpleSaverCollection.Name)]
public sealed class HudTests : IDisposable
{
    private readonly GameRun _run = new();

    public HudTests()
    {
        _run.SeedSave(s => s.SetInt(SimpleSaver.CoinsKey, 120));
        _run.Start();
        _run.RunUntilPlaying(0);
    }

    public void Dispose() => _run.Dispose();

    private UI_MoneyPanel Panel => _run.Host.Scenes.FindObjectOfType<UI_MoneyPanel>()!;

    /// <summary>Largest distance of the label's scale from rest over the next frames.</summary>
    private float MaxDeviation(float seconds)
    {
        var max = 0f;
        // Rounded because a float product may fall just short of a whole number, and the cast
        // alone would then drop a frame; 0.45 s gives 27 frames.
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            _run.Host.Frame(1f / 60f);
            max = MathF.Max(max, (Panel.textLabel.Transform.LocalScale - Vector3.One).Length());
        }
        return max;
    }

    [Fact]
    public void A_reward_shows_the_new_balance_at_once_and_bounces_back_to_rest()
    {
        Assert.Equal("120", Panel.textLabel.Value);
        SimpleSaver.Instance!.Coins += 50;
        Assert.Equal("170", Panel.textLabel.Value);
        // The first 0.45 s must show a visible swing; 0.1 s later the scale is exactly One, and it
        // stays there for another 0.5 s.
        Assert.True(MaxDeviation(0.45f) > 0.02f);
        _run.Host.RunSeconds(0.1f);
        Assert.Equal(Vector3.One, Panel.textLabel.Transform.LocalScale);
        Assert.Equal(0f, MaxDeviation(0.5f));
    }

    [Fact]
    public void A_change_during_a_bounce_restarts_it_from_rest_and_shows_the_last_value()
    {
        var saver = SimpleSaver.Instance!;
        saver.Coins = 130;
        _run.Host.RunSeconds(0.3f);
        saver.Coins = 140;
        Assert.Equal("140", Panel.textLabel.Value);
        // Read before another frame runs, so the coin change itself has to put the scale back to
        // rest.
        Assert.Equal(Vector3.One, Panel.textLabel.Transform.LocalScale);
        // the first bounce would be over after 0.2 s more; the restarted one still moves after that
        _run.Host.RunSeconds(0.25f);
        // These frames cover 0.25 to 0.45 s of the second bounce, which is 0.55 to 0.75 s after
        // the first began, so movement here belongs to the second.
        Assert.True(MaxDeviation(0.2f) > 0.005f);
        _run.Host.RunSeconds(0.1f);
        Assert.Equal(Vector3.One, Panel.textLabel.Transform.LocalScale);
    }

    [Fact]
    public void A_balance_change_after_the_first_updates_the_panel_without_allocating()
    {
        var saver = SimpleSaver.Instance!;
        // The first change and its bounce run outside the probe, so their one-time costs are not
        // counted.
        saver.Coins += 50;
        _run.Host.RunSeconds(0.6f);
        var allocated = AllocationProbe.QuietestOf(3, () =>
        {
            saver.Coins += 1234;
            saver.Coins -= 99;
        });
        Assert.Equal(0, allocated);
        Assert.Equal(saver.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Panel.textLabel.Value);
    }

    [Fact]
    public void Showing_the_victory_panel_again_allocates_nothing()
    {
        var main = _run.Host.Scenes.FindObjectOfType<UI_MainUI>()!;
        void ShowAndHide()
        {
            main.ToggleShowJoystick(false);
            main.ShowWinUI();
            main.ResetAll();
        }
        // One round beforehand keeps first-time costs out of the measurement.
        ShowAndHide();
        _run.Host.RunSeconds(0.2f);
        Assert.Equal(0, AllocationProbe.QuietestOf(3, ShowAndHide));
        main.ShowWinUI();
        Assert.Equal("+0", _run.Host.Scenes.FindObjectOfType<UI_VictoryCoins>()!.label.Value);
    }

    [Fact]
    public void Showing_the_victory_panel_plays_both_triggers_each_time()
    {
        var main = _run.Host.Scenes.FindObjectOfType<UI_MainUI>()!;
        var animator = main.winUI.GetComponent<Animator>()!;
        // The second round shows that ResetAll leaves the animator able to reach the Shown state
        // again.
        for (var showing = 0; showing < 2; showing++)
        {
            main.ShowWinUI();
            _run.Host.RunSeconds(1.5f);
            Assert.Equal(VictoryPanelAnimation.Shown, animator.CurrentStateName);
            main.ResetAll();
            Assert.False(main.winUI.ActiveSelf);
            Assert.True(main.joystickCanvas.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_victory_button_ends_the_level_and_the_next_one_loads()
    {
        var main = _run.Host.Scenes.FindObjectOfType<UI_MainUI>()!;
        main.ToggleShowJoystick(false);
        Assert.False(main.joystickCanvas.GameObject.ActiveSelf);
        main.ShowWinUI();
        _run.Host.RunSeconds(1f);
        main.winUI.GetComponentInChildren<KORVEN.Engine.UI.Button>()!.Click();
        // The next level is asked for within the click, before a frame runs; RunUntilPlaying then
        // lets it load.
        Assert.Equal(1, _run.Loader.NeededVirtualLevelIndex);
        _run.RunUntilPlaying(1);
        Assert.False(main.winUI.ActiveSelf);
        Assert.True(main.joystickCanvas.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_save_notice_is_hidden_shows_while_saves_fail_and_goes_at_the_next_good_save()
    {
        var notice = _run.Host.Scenes.FindObjectOfType<UI_SaveNotice>()!.notice;
        // The notice starts hidden, so the search must include inactive objects; line breaks in
        // the label count as spaces when it is compared.
        var label = notice.GetComponentsInChildren<KORVEN.Engine.UI.Text>(includeInactive: true).Single(t => t.Value.Contains("saved", StringComparison.Ordinal));
        Assert.Equal(UI_SaveNotice.NoticeText, label.Value.Replace('\n', ' '));
        Assert.False(notice.ActiveSelf);

        // Takes the place of the running game's store, so that saves fail on request; a frame runs
        // after each Save before the notice is read.
        var store = new KORVEN.Engine.Storage.MemoryPreferenceStore { FailSavesWith = "disk full" };
        _run.Host.Preferences = store;
        SimpleSaver.Instance!.Save();
        _run.Host.Frame(1f / 60f);
        Assert.True(notice.ActiveSelf);

        store.FailSavesWith = null;
        SimpleSaver.Instance.Save();
        _run.Host.Frame(1f / 60f);
        Assert.False(notice.ActiveSelf);
    }
}
