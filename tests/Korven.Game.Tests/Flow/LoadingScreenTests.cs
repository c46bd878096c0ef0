/*
 * Tests the loading screen's fades frame by frame: their length, their linear course, their
 * notifications and what happens when one interrupts another. The constructor builds a real screen
 * from its template, puts it in a bare GameHost and counts both completion events. Each test then
 * starts fades and steps the host at a fixed 1/60 s, so durations can be checked as exact frame
 * counts.
 */
using KORVEN.Content;
using KORVEN.Core.Settings;
using KORVEN.Core.UI;
using KORVEN.Engine.Core;

namespace KORVEN.Game.Tests.Flow;

/// <summary>
/// xUnit creates a new instance per test case, so the counters start at zero and changes to the
/// settings do not leak between cases.
/// </summary>
public sealed class LoadingScreenTests : IDisposable
{
    /// <summary>
    /// At this step 0.3 s is 18 frames and 0.5 s is 30.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly GameHost _host = new();
    /// <summary>
    /// The screen is handed this same object, which lets a test change a duration after
    /// construction and expect the next fade to use it.
    /// </summary>
    private readonly SO_BasicSettings _settings = new() { LoadingScreenFadeInDuration = 0.3f, LoadingScreenFadeOutDuration = 0.5f };
    private readonly UI_LoadingScreen _screen;
    private int _fadeIns;
    private int _fadeOuts;

    public LoadingScreenTests()
    {
        var go = LoadingScreenTemplate.Build();
        _screen = go.GetComponent<UI_LoadingScreen>()!;
        // Settings are supplied before the object joins the host's persistent scene, so they are
        // present by the time frames run.
        _screen.Construct(_settings);
        _host.Scenes.Persistent.Add(go);
        _screen.OnFadeInDone += () => _fadeIns++;
        _screen.OnFadeOutDone += () => _fadeOuts++;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Frames until <paramref name="done"/> holds, counting the frame in which it became true.</summary>
    private int FramesUntil(Func<bool> done, int max = 400)
    {
        for (var frames = 1; frames <= max; frames++)
        {
            _host.Frame(Dt);
            if (done()) return frames;
        }
        // Fails with the current opacity instead of looping forever when a fade never completes.
        throw new Xunit.Sdk.XunitException($"not done after {max} frames; alpha {_screen.Alpha}");
    }

    [Theory]
    [InlineData(0f, true, 18)]   // 0.3 s
    [InlineData(1f, false, 30)]  // 0.5 s
    [InlineData(0.4f, true, 11)] // 0.6 x 0.3 = 0.18 s
    [InlineData(0.5f, false, 15)] // half of 0.5 s
    public void A_fade_lasts_the_full_duration_times_the_distance_left(float startAlpha, bool fadeIn, int expectedFrames)
    {
        // A fade-out case needs a visible canvas to begin with, otherwise the final check that it
        // was disabled would prove nothing.
        _screen.canvas.Enabled = true;
        _screen.canvasGroup.Alpha = startAlpha;
        if (fadeIn) _screen.FadeIn(false); else _screen.FadeOut();

        // A fade with a real duration must not notify inside the call that starts it.
        Assert.Equal(0, _fadeIns + _fadeOuts);
        var frames = FramesUntil(() => _fadeIns + _fadeOuts > 0);
        Assert.Equal(expectedFrames, frames);
        Assert.Equal(fadeIn ? 1f : 0f, _screen.Alpha);
        Assert.Equal(fadeIn, _screen.canvas.Enabled);
    }

    [Fact]
    public void The_opacity_moves_linearly_and_the_first_frame_shows_no_change()
    {
        _screen.FadeIn(false);
        Assert.Equal(0f, _screen.Alpha);
        _host.Frame(Dt);
        Assert.Equal(1f / 18f, _screen.Alpha, 3);
        // Eight more frames make nine of eighteen, so the opacity should be one half.
        for (var i = 0; i < 8; i++) _host.Frame(Dt);
        Assert.Equal(9f / 18f, _screen.Alpha, 3);
    }

    [Fact]
    public void Zero_length_fades_complete_inside_the_call()
    {
        _screen.FadeIn(true);
        Assert.Equal((1, 1f), (_fadeIns, _screen.Alpha));

        // With zero duration the notification and the final state must be there when the call
        // returns; no frame is run anywhere in this test.
        _settings.LoadingScreenFadeOutDuration = 0f;
        _screen.FadeOut();
        Assert.Equal((1, 0f, false), (_fadeOuts, _screen.Alpha, _screen.canvas.Enabled));

        _settings.LoadingScreenFadeInDuration = 0f;
        _screen.FadeIn(false);
        Assert.Equal((2, 1f), (_fadeIns, _screen.Alpha));

        _screen.ForceFadeIn();
        Assert.Equal(3, _fadeIns);
    }

    [Fact]
    public void An_interrupted_fade_out_never_notifies_and_the_fade_in_goes_on_from_where_it_was()
    {
        // This already raises the fade-in count to 1, which is why the later wait is for 2.
        _screen.ForceFadeIn();
        _screen.FadeOut();
        _host.RunFrames(15); // half way
        var reached = _screen.Alpha;
        Assert.Equal(0.5f, reached, 2);

        _screen.FadeIn(false);
        var frames = FramesUntil(() => _fadeIns == 2);
        Assert.Equal(9, frames); // (1 - 0.5) x 0.3 s
        // One second is longer than the whole 0.5 s fade-out, so an interrupted fade that was
        // still alive would have notified by now.
        _host.RunSeconds(1f);
        Assert.Equal(0, _fadeOuts);
        Assert.Equal(1f, _screen.Alpha);
    }

    [Fact]
    public void A_fade_out_started_by_a_listener_of_an_instant_fade_in_is_cut_off_by_the_next_fade_in()
    {
        // the loader fades out from inside the instant fade-in's notification
        Action fadeOut = () => _screen.FadeOut();
        _screen.OnFadeInDone += fadeOut;
        _screen.FadeIn(true);
        // Removed so that the next fade-in does not start another fade-out when it completes.
        _screen.OnFadeInDone -= fadeOut;
        _host.RunFrames(5);
        // Confirms that the fade-out begun inside the notification is really running before it
        // gets interrupted.
        Assert.True(_screen.Alpha < 1f);

        _screen.FadeIn(false);
        _host.RunSeconds(1f);
        Assert.Equal(0, _fadeOuts);
        Assert.Equal(1f, _screen.Alpha);
    }
}
