/*
 * Checks pausing, resuming, quitting and going on to the next level in a running game. The
 * constructor starts level 0 and lets the autopilot play for two seconds, so each test begins in
 * the middle of play. Tests feed keys, pad buttons, window state or pointer presses to the
 * InputSystem, run a frame, then read UI_PauseMenu and the host's time. The menu and the input
 * system are looked up anew at each use.
 */
using System.Numerics;
using KORVEN.Content;
using KORVEN.Engine.Input;
using KORVEN.Engine.UI;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.UI;

namespace KORVEN.Game.Tests.UI;

[Collection(SimpleSaverCollection.Name)]
public sealed class PauseTests : IDisposable
{
    private readonly GameRun _run = new();

    public PauseTests()
    {
        _run.Start();
        // the window tells its state every frame from the start
        _run.Host.GetSystem<InputSystem>().FeedWindowState(focused: true, minimised: false);
        _run.RunUntilPlaying(0);
        _run.Host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = true;
        _run.Host.RunSeconds(2f);
    }

    public void Dispose() => _run.Dispose();

    private InputSystem Input => _run.Host.GetSystem<InputSystem>();
    private UI_PauseMenu Menu => _run.Host.Scenes.FindObjectOfType<UI_PauseMenu>()!;

    public enum Away { Escape, PadStart, FocusLost, Minimised }

    /// <summary>
    /// Feeds one way of leaving the game, then runs one frame so that the menu can react. Press and
    /// release go in before that same frame, so no key is still down at the next Send.
    /// </summary>
    private void Send(Away how)
    {
        switch (how)
        {
            case Away.Escape: Input.FeedKey(Key.Escape, true); Input.FeedKey(Key.Escape, false); break;
            case Away.PadStart: Input.FeedGamepadButton(GamepadButton.Start, true); Input.FeedGamepadButton(GamepadButton.Start, false); break;
            // This case and the next change one window flag each, so losing focus and being
            // minimised must each pause without the other.
            case Away.FocusLost: Input.FeedWindowState(focused: false, minimised: false); break;
            case Away.Minimised: Input.FeedWindowState(focused: true, minimised: true); break;
        }
        _run.Host.Frame(1f / 60f);
    }

    /// <summary>
    /// Copies the positions into an array, so that a later call gives a separate set to compare,
    /// body by body and in the same order.
    /// </summary>
    private Vector3[] Poses() =>
        _run.Host.Scenes.FindObjectsOfType<KORVEN.Engine.Physics.Rigidbody>().Select(b => b.Transform.Position).ToArray();

    [Theory]
    [InlineData(Away.Escape)]
    [InlineData(Away.PadStart)]
    [InlineData(Away.FocusLost)]
    [InlineData(Away.Minimised)]
    public void Pausing_freezes_the_game_until_escape_resumes_it(Away how)
    {
        var host = _run.Host;
        Send(how);
        Assert.True(Menu.IsPaused);
        Assert.True(Menu.pauseCard.ActiveInHierarchy);
        Assert.Equal(0f, host.Time.TimeScale);

        // Time is compared for exact equality: two seconds of host frames must add nothing to the
        // clock, the physics steps or the poses.
        var clock = host.Time.TimeAsDouble;
        var steps = host.Time.PhysicsStepCount;
        var poses = Poses();
        host.RunSeconds(2f);
        Assert.Equal(clock, host.Time.TimeAsDouble);
        Assert.Equal(steps, host.Time.PhysicsStepCount);
        Assert.Equal(poses, Poses());

        // coming back to the window leaves the game paused; the pause key resumes it
        Input.FeedWindowState(focused: true, minimised: false);
        host.Frame(1f / 60f);
        Assert.True(Menu.IsPaused);
        Send(Away.Escape);
        Assert.False(Menu.IsPaused);
        Assert.False(Menu.pauseCard.ActiveInHierarchy);
        Assert.Equal(1f, host.Time.TimeScale);
        host.RunSeconds(0.5f);
        // Half a second was run; asking for more than 0.4 s leaves room for frame rounding.
        Assert.True(host.Time.TimeAsDouble > clock + 0.4);
    }

    [Fact]
    public void Enter_presses_resume_and_the_quit_button_asks_the_host_to_quit()
    {
        var host = _run.Host;
        Send(Away.Escape);
        Input.FeedKey(Key.Enter, true);
        Input.FeedKey(Key.Enter, false);
        host.Frame(1f / 60f);
        Assert.False(Menu.IsPaused);
        Assert.False(host.QuitRequested);

        Send(Away.Escape);
        // The button is found by its object in the draw list, so the press lands where it is
        // really drawn.
        var rect = host.GetSystem<UISystem>().BuildDrawList().First(d => d.Graphic.GameObject == Menu.quitButton.GameObject).ScreenRect;
        Input.FeedPointer(0, rect.Center, true);
        Input.FeedPointer(0, rect.Center, false);
        host.Frame(1f / 60f);
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void Enter_presses_next_level_on_the_victory_panel()
    {
        var host = _run.Host;
        host.Scenes.FindObjectOfType<Autopilot>()!.Enabled = false;
        var mainUI = host.Scenes.FindObjectOfType<UI_MainUI>()!;
        // Opens the victory panel directly, without winning the level; Enter alone must then bring
        // level 1 into play.
        mainUI.ShowWinUI();
        host.RunSeconds(1.5f);
        Input.FeedKey(Key.Enter, true);
        host.Frame(1f / 60f);
        Input.FeedKey(Key.Enter, false);
        _run.RunUntilPlaying(1);
        Assert.False(mainUI.winUI.ActiveSelf);
    }
}
