/*
 * Tests the life of one level: starting, ending with or without a pass, restarting, and what
 * listeners and the HUD see as the next one loads. A shared GameRun plays the game headlessly.
 * Tests seed a save if needed, call Start, step to a virtual level index with RunUntilPlaying,
 * then drive LevelManager and read the recorded analytics, log and saved values. Seeding comes
 * before Start because the first level is chosen from the save, and that level is the last one
 * passed plus one.
 */
using KORVEN.Content;
using KORVEN.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Engine.Storage;
using KORVEN.Game.Tests.Core;

namespace KORVEN.Game.Tests.Flow;

/// <summary>
/// Shares a collection with the other tests that touch SimpleSaver, whose static Instance must not
/// be used by two tests at once.
/// </summary>
[Collection(SimpleSaverCollection.Name)]
public sealed class LevelLifecycleTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Asks the run for the saved values on every read, so an assertion does not rest on a store
    /// fetched before the level ended.
    /// </summary>
    private FilePreferenceStore Saved => _run.Saved();

    [Theory]
    [InlineData(75.9, 75)]
    [InlineData(0.4, 0)]
    [InlineData(120.0, 120)]
    public void A_completed_level_reports_whole_seconds_and_is_saved_as_the_last_level_passed(double seconds, int score)
    {
        // No save is seeded, so play begins at level 0. The clock is then moved by hand, and 75.9
        // s must be reported as 75: the fraction is dropped, not rounded.
        _run.Start();
        _run.RunUntilPlaying(0);
        _run.Clock.Advance(seconds);
        _run.LevelManager.AtLevelPreEnded(true);

        Assert.Equal(new ProgressionRecord(ProgressionStatus.Complete, "Completed_level_0", score), _run.Progression.Progressions[^1]);
        Assert.Equal(new ReportedEvent("Completed_level_0", $"{{\"score\":{score}}}"), _run.Events.Events[^1]);
        // The default of -1 tells a missing key from a stored 0, which is the value expected for
        // the first level.
        Assert.Equal(0, Saved.GetInt(SimpleSaver.LastLevelPassedKey, -1));
        Assert.True(_run.Log.Contains(LogLevel.Info, "SAVING LAST LEVEL PASSED: 0"));

        _run.LevelManager.EndLevel(true);
        _run.RunUntilPlaying(1);
        Assert.Equal(new ReportedEvent("Started_level_1", null), _run.Events.Events[^1]);
    }

    [Fact]
    public void Level_ends_with_the_same_score_report_the_text_made_ahead()
    {
        _run.Start();
        _run.RunUntilPlaying(0);
        _run.Clock.Advance(42.2);
        _run.LevelManager.AtLevelPreEnded(false);
        var first = _run.Events.Events[^1].JsonParameters;
        _run.LevelManager.AtLevelPreEnded(false);
        Assert.Equal("{\"score\":42}", first);
        // Compares references, not text: a second string built with equal content would fail here.
        Assert.Same(first, _run.Events.Events[^1].JsonParameters);
    }

    [Fact]
    public void A_completion_that_does_not_pass_saves_nothing()
    {
        _run.Start();
        _run.RunUntilPlaying(0);
        _run.LevelManager.AtLevelPreEnded(false);
        Assert.Equal("Completed_level_0", _run.Progression.Progressions[^1].Name);
        // HasKey is needed because GetInt would answer with a default and hide whether anything
        // was written.
        Assert.False(Saved.HasKey(SimpleSaver.LastLevelPassedKey));
    }

    [Fact]
    public void Restart_reports_the_running_level_loads_it_again_and_saves_nothing()
    {
        // Last passed 2 means level 3 is played, and the 2 must still be there after the restart.
        _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, 2));
        _run.Start();
        _run.RunUntilPlaying(3);
        var ended = 0;
        // Counts end notifications; a restart must not look like a level end to listeners.
        _run.LevelManager.OnLevelEnd += () => ended++;
        _run.Clock.Advance(12.5);
        _run.LevelManager.RestartLevel();

        Assert.True(_run.Log.Contains(LogLevel.Warning, "Calling DEBUG restart level method!"));
        Assert.Equal(new ProgressionRecord(ProgressionStatus.Undefined, "Restarted_level_3", 12), _run.Progression.Progressions[^1]);
        Assert.Equal(new ReportedEvent("Restarted_level_3", "{\"score\":12}"), _run.Events.Events[^1]);
        _run.Host.RunFrames(2);
        _run.RunUntilPlaying(3);
        // Two start records for the same index show that the level was really loaded again and not
        // just left running.
        Assert.Equal(2, _run.Progression.Progressions.Count(p => p.Name == "Started_level_3"));
        Assert.Equal(0, ended);
        Assert.Equal(2, Saved.GetInt(SimpleSaver.LastLevelPassedKey));
    }

    [Fact]
    public void Start_listeners_see_the_new_level_and_index_and_the_hud_is_reset()
    {
        _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, 0));
        _run.Start();
        var manager = _run.Host.Scenes.FindObjectOfType<LevelManager>()!;
        (int, object?)? seen = null;
        // Reads both values inside the notification, so the test fails if listeners are called
        // before the loader has switched to the new level.
        manager.OnLevelStart += () => seen = (manager.VirtualLevelID, _run.Loader.CurrentLevelSO);
        var started = 0;
        manager.OnLevelStarted += () => started++;
        _run.RunUntilPlaying(1);
        Assert.Equal((1, (object?)_run.Content.BasicSettings.GameLevels[1]), seen);
        Assert.Equal(1, started);

        var hud = _run.Host.Scenes.FindObjectOfType<KORVEN.UI.UI_MainUI>()!;
        // Puts the HUD in the opposite of its expected state, joystick hidden and win panel shown,
        // so that the reset during the next load can be observed.
        hud.ToggleShowJoystick(false);
        hud.ShowWinUI();
        manager.EndLevel(true);
        _run.RunUntilPlaying(2);
        Assert.False(hud.winUI.ActiveSelf);
        Assert.True(hud.joystickCanvas.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false, null)]
    [InlineData(1, true, true)]
    [InlineData(2, true, null)]
    [InlineData(5, true, false)]
    [InlineData(9, true, false)]
    public void The_shop_and_the_tutorial_follow_the_level_index(int virtualIndex, bool shopActive, bool? tutorialActive)
    {
        // five levels: the tutorial lives in the level at real index 1
        var templates = GameContent.CreateTemplates();
        // Index 0 is reached without a save; for index 5 the seed is 4.
        if (virtualIndex > 0) _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, virtualIndex - 1));
        _run.Start(GameRun.ContentWith(templates, "Level1", "Level2", "Level9", "Level1", "Level9"));
        _run.RunUntilPlaying(virtualIndex);

        var shop = _run.Host.Scenes.Active!.Roots.Single(r => r.Name == "Island").Transform.Find("ShopZone")!.GameObject;
        Assert.Equal(shopActive, shop.ActiveSelf);
        var tutorial = _run.Loader.LevelPrefabParts![0].Transform.Find("Tutorial")?.GameObject;
        // Null means the level has no Tutorial object, false that it has one switched off. Indices
        // 5 and 9 lie past the five levels and expect false, so both must land on the level at
        // real index 1.
        Assert.Equal(tutorialActive, tutorial?.ActiveSelf);
    }
}
