/*
 * Checks when the joystick hint shows and hides, counted in frames of one physics step. Make
 * builds a scene with a separate hint object, and the tests press or release a key to stand for a
 * touch. The caller owns the returned scene and disposes it.
 */
using KORVEN.Engine.SceneGraph;
using KORVEN.UI;

namespace KORVEN.Game.Tests.Player;

public sealed class UI_JoystickFakeTests
{
    private const float Delay = 2f;
    /// <summary>
    /// 2 / 0.02 gives 100 frames. Rounding comes before the cast because a cast alone would cut a
    /// quotient just below 100 to 99.
    /// </summary>
    private static readonly int DelayFrames = (int)MathF.Round(Delay / PlayerTestScene.Step);

    private static (PlayerTestScene S, GameObject Hint) Make(bool hintShownAtStart)
    {
        var s = new PlayerTestScene();
        var hint = s.Scene.CreateObject("FakeJoystick");
        hint.SetActive(hintShownAtStart);
        var fake = s.Scene.CreateObject("JoystickHint").AddComponent<UI_JoystickFake>();
        fake.joystick = s.Joystick;
        fake.fakeJoystick = hint;
        fake.showDelay = Delay;
        // The fields are set before this first frame, so the component never runs without them.
        s.Frame();
        return (s, hint);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Before_the_first_touch_the_hint_keeps_the_scene_visibility(bool shown)
    {
        var (s, hint) = Make(shown);
        using var _ = s;
        s.Frame(DelayFrames * 5);
        Assert.Equal(shown, hint.ActiveSelf);
    }

    [Fact]
    public void A_touch_hides_the_hint_in_the_same_frame_and_a_release_shows_it_after_the_delay()
    {
        var (s, hint) = Make(true);
        using var _ = s;
        s.HoldKey();
        s.Frame();
        Assert.False(hint.ActiveSelf);
        s.Frame(DelayFrames * 2);
        Assert.False(hint.ActiveSelf); // held all along

        s.Release();
        // Frame 99 after the release must still hide the hint, and frame 101 must show it.
        s.Frame(DelayFrames - 1);
        Assert.False(hint.ActiveSelf);
        s.Frame(2);
        Assert.True(hint.ActiveSelf);
    }

    [Fact]
    public void Touching_again_within_the_delay_cancels_the_pending_hint()
    {
        var (s, hint) = Make(false);
        using var _ = s;
        for (var round = 0; round < 3; round++)
        {
            s.HoldKey();
            s.Frame(3);
            s.Release();
            s.Frame(DelayFrames / 2);
        }
        // Each round waits only 50 frames, half the delay. Holding for 200 more would bring up any
        // hint still pending from an earlier release.
        s.HoldKey();
        s.Frame(DelayFrames * 2);
        Assert.False(hint.ActiveSelf);

        s.Release();
        s.Frame(DelayFrames + 1);
        Assert.True(hint.ActiveSelf); // only the last release counts
    }
}
