/*
 * Tests the way from an empty host to the first playable level: installation order, the start-up
 * routine's four frames, the choice of level, repair of bad saves and the set-up of outside
 * services. GameRun supplies recording versions of the log, analytics, haptics and social SDK.
 * Tests seed the save before Start, which creates the scene, and then step frames one at a time or
 * until a given level plays. Many checks depend on exact log text and on how many frames have run.
 */
using KORVEN.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using KORVEN.Engine.Services.Recording;
using KORVEN.Engine.Tweens;
using KORVEN.Game.Tests.Core;

namespace KORVEN.Game.Tests.Flow;

[Collection(SimpleSaverCollection.Name)]
public sealed class StartupTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Gives the position of the first log line whose whole message matches, or -1. Positions are
    /// compared to prove order.
    /// </summary>
    private int IndexOf(string line)
    {
        var lines = _run.Log.Lines;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].Message == line) return i;
        return -1;
    }

    [Fact]
    public void Creation_installs_the_project_context_before_the_scene_and_fixes_the_frame_rate()
    {
        _run.Start();
        var install = IndexOf("BootstrapInstaller is installing bindings in ProjectContext.");
        var gameManager = IndexOf("GameManager is starting the application.");
        var saver = IndexOf("SimpleSaver init!");
        // The lower bound on the first index, with strict increase after it, also proves that all
        // three lines were logged, since a missing one gives -1.
        Assert.True(install >= 0 && install < gameManager && gameManager < saver, $"order was {install}, {gameManager}, {saver}");
        Assert.Equal(60, _run.Host.Time.TargetFrameRate);
        // the saver is initialised by its own creation, so the start-up's Init later loads nothing again
        Assert.NotNull(SimpleSaver.Instance);
    }

    [Fact]
    public void The_start_up_routine_takes_four_frames_one_step_each()
    {
        _run.Start();
        var screen = _run.Screen;

        // Frame one only makes the screen opaque; analytics must still be untouched.
        _run.Host.Frame(1f / 60f);
        Assert.True(_run.Log.Contains(LogLevel.Info, "GM is performing ForceFadeIn."));
        Assert.Equal(1f, screen.Alpha);
        Assert.True(screen.canvas.Enabled);
        Assert.False(_run.Progression.IsInitialized);

        _run.Host.Frame(1f / 60f);
        Assert.True(_run.Log.Contains(LogLevel.Info, "GM loaded analytics."));
        Assert.Equal(1, _run.Progression.InitializeCalls);
        // Switched off by hand so that the third frame's step has something to change; otherwise
        // the check that it is on could pass by default.
        _run.Haptics.Enabled = false;

        _run.Host.Frame(1f / 60f);
        Assert.True(_run.Haptics.Enabled);
        // Exactly one of each line shows that the saver was neither initialised nor loaded a
        // second time by the third step.
        Assert.Equal(1, _run.Log.Messages(LogLevel.Info).Count(m => m == "SimpleSaver init!"));
        Assert.Equal(1, _run.Log.Messages(LogLevel.Info).Count(m => m == "LOADED PREFS"));
        Assert.False(_run.Log.Contains(LogLevel.Info, "CORE LOADED! ============================"));
        Assert.Empty(_run.Progression.Progressions);

        _run.Host.Frame(1f / 60f);
        var core = IndexOf("CORE LOADED! ============================");
        Assert.True(core >= 0);
        // the screen was already opaque, so the first level is spawned and started in the same frame
        Assert.True(IndexOf("Spawning level prefab...") > core);
        // Assert.Single returns the sole element, so this checks both the record and that no other
        // was sent.
        Assert.Equal(new ProgressionRecord(ProgressionStatus.Start, "Started_level_0", null), Assert.Single(_run.Progression.Progressions));
        Assert.Equal(0, _run.Loader.ActiveVirtualLevelIndex);
    }

    [Fact]
    public void The_tween_capacity_is_set_before_the_first_level_loads()
    {
        _run.Start();
        // Three frames stop just short of the fourth, in which the first level is spawned.
        _run.Host.RunFrames(3);
        var tweens = _run.Host.GetSystem<TweenSystem>();
        Assert.Equal(200, tweens.TweenCapacity);
        Assert.Equal(200, tweens.SequenceCapacity);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(4, 5)]
    [InlineData(7, 8)]
    public void The_game_continues_after_the_last_level_passed(int? lastPassed, int expectedVirtual)
    {
        // Null leaves the save empty, the state of a first launch, which must begin at level 0.
        if (lastPassed is { } last) _run.SeedSave(s => s.SetInt(SimpleSaver.LastLevelPassedKey, last));
        _run.Start();
        _run.RunUntilPlaying(expectedVirtual);
        Assert.Equal($"Started_level_{expectedVirtual}", Assert.Single(_run.Progression.Progressions).Name);
    }

    [Fact]
    public void A_failing_start_up_step_is_logged_and_the_start_up_still_ends_on_a_level()
    {
        var analytics = new FailingToStartAnalytics();
        _run.Start();
        // Swapped in after Start but before any frame, because analytics is initialised in the
        // second one.
        _run.Host.GetSystem<PlatformServices>().ProgressionAnalytics = analytics;
        _run.RunUntilPlaying(0);
        Assert.True(_run.Log.ContainsPart(LogLevel.Error, "Start-up starting analytics failed: InvalidOperationException: no network"));
        // The start event still arrives although initialisation threw, so one failed step neither
        // stops the routine nor silences later events.
        Assert.Equal("Started_level_0", Assert.Single(analytics.Progressions).Name);
    }

    /// <summary>
    /// Throws from Initialize and never reports itself initialised, but passes events to a recorder
    /// so the test can see what was sent afterwards.
    /// </summary>
    private sealed class FailingToStartAnalytics : IProgressionAnalytics
    {
        private readonly RecordingProgressionAnalytics _inner = new();
        public List<ProgressionRecord> Progressions => _inner.Progressions;
        public bool IsInitialized => false;
        public void Initialize() => throw new InvalidOperationException("no network");
        public void ProgressionEvent(ProgressionStatus status, string name, int? score = null) => _inner.ProgressionEvent(status, name, score);
        public void DesignEvent(string name) => _inner.DesignEvent(name);
    }

    /// <summary>
    /// Last passed 2147483647 has no successor in an int, so it must be repaired, and play goes on
    /// at 2147483647. One less is still valid: its next level is the largest int, and in that row
    /// it is the coins that are repaired. Negative values in either field are brought back to the
    /// start, level 0 and 0 coins.
    /// </summary>
    [Theory]
    [InlineData(-5, -50, 0, 0, "LastLevelPassed -5 is below 0")]
    [InlineData(2147483647, 10, 2147483647, 10, "leaves no next level")]
    [InlineData(2147483646, -1, 2147483647, 0, "Coins -1 is below 0")]
    public void Saved_values_no_play_could_make_are_repaired_with_an_error_and_the_game_starts(
        int lastPassed, int coins, int expectedVirtual, int expectedCoins, string error)
    {
        // Written straight into the save before Start, so that the bad values meet the loading
        // code as they would on a real launch.
        _run.SeedSave(s =>
        {
            s.SetInt(SimpleSaver.LastLevelPassedKey, lastPassed);
            s.SetInt(SimpleSaver.CoinsKey, coins);
        });
        _run.Start();
        _run.RunUntilPlaying(expectedVirtual);
        Assert.Equal(expectedCoins, SimpleSaver.Instance!.Coins);
        Assert.True(_run.Log.ContainsPart(LogLevel.Error, error));
    }

    [Fact]
    public void The_first_level_starts_behind_the_opaque_screen_which_then_fades_out()
    {
        _run.Start();
        // Starts as null so that a listener that is never called fails the checks below.
        float? alphaAtStart = null;
        bool? canvasAtStart = null;
        var fadedOut = 0;
        _run.Screen.OnFadeOutDone += () => fadedOut++;
        var manager = _run.Host.Scenes.FindObjectOfType<LevelManager>()!;
        manager.OnLevelStart += () => { alphaAtStart = _run.Screen.Alpha; canvasAtStart = _run.Screen.canvas.Enabled; };

        // The fourth frame starts the level, and the captured opacity shows that the player cannot
        // yet see it.
        _run.Host.RunFrames(4);
        Assert.Equal(1f, alphaAtStart);
        Assert.True(canvasAtStart);
        Assert.Equal(0, manager.VirtualLevelID);
        Assert.Same(_run.Content.BasicSettings.GameLevels[0], _run.Loader.CurrentLevelSO);
        Assert.Equal("Level1", _run.Loader.LevelPrefabParts![0].Name);

        // Ten frames later the fade must be under way but not finished; the range avoids tying the
        // test to an exact opacity.
        _run.Host.RunFrames(10);
        Assert.InRange(_run.Screen.Alpha, 0.05f, 0.95f);
        Assert.Equal(0, fadedOut);

        _run.Host.RunSeconds(0.5f);
        Assert.Equal(1, fadedOut);
        Assert.False(_run.Screen.canvas.Enabled);
        Assert.Equal(0f, _run.Screen.Alpha);
        Assert.Equal(_run.Content.BasicSettings.GameLevels[0].CameraColor, _run.Host.Scenes.FindObjectOfType<KORVEN.Engine.Rendering.Camera>()!.BackgroundColor);
    }

    [Fact]
    public void The_social_sdk_gets_the_configured_values_and_the_token_is_never_logged()
    {
        _run.Start();
        // Checked right after Start with no frame run, so the SDK must be initialised during
        // creation and just once.
        var call = Assert.Single(_run.Sdk.InitCalls);
        Assert.Equal(_run.Content.SocialSdk.AppId, call.AppId);
        Assert.Equal(_run.Content.SocialSdk.ClientToken, call.ClientToken);
        Assert.Equal("en_US", call.Locale);
        Assert.Equal(1, _run.Sdk.ActivateAppCalls);
        Assert.Equal(new SocialSdkOptions(Cookie: true, Logging: true, Status: true, FrictionlessRequests: true, ParseMarkup: false), call.Options);
        // Ten frames take the log past the whole start-up and the first level's start before it is
        // searched for the token.
        _run.Host.RunFrames(10);
        Assert.DoesNotContain(_run.Log.Lines, l => l.Message.Contains(_run.Content.SocialSdk.ClientToken, StringComparison.Ordinal));
    }
}
