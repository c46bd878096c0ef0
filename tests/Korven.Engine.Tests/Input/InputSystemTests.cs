/*
 * Feeds raw input into an InputSystem and checks what game code sees of it, frame by frame. The
 * Feed methods and SetScreenSize hand in new state, host.Frame latches it, and only then do the
 * getters and the watcher's Update report it, so a test has to feed, run a frame and read in that
 * order. NewHost gives each test its own host with a scene holding one Watcher.
 */
using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>Writes what a frame callback sees of the space key and the first touch.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            var input = Host!.GetSystem<InputSystem>();
            // Id 0 is the mouse, so 1 is the first touch.
            var touch = input.GetPointer(1);
            Frames.Add($"{Flags(input.GetKey(Key.Space), input.GetKeyDown(Key.Space), input.GetKeyUp(Key.Space))} " +
                       $"{Flags(touch.IsDown, touch.WentDown, touch.WentUp)}@{touch.Position.X}");
        }

        private static string Flags(bool held, bool down, bool up) => $"{(held ? "H" : "-")}{(down ? "D" : "-")}{(up ? "U" : "-")}";
    }

    private static (GameHost Host, InputSystem Input, Watcher Watcher) NewHost()
    {
        var host = new GameHost();
        var scene = host.Scenes.LoadNow(host.Scenes.Register("Input", _ => { }));
        var watcher = scene.CreateObject("watcher").AddComponent<Watcher>();
        return (host, host.GetSystem<InputSystem>(), watcher);
    }

    [Fact]
    public void Frame_callbacks_see_input_latched_once_per_frame_with_presses_reported_in_exactly_one_frame()
    {
        var (host, input, watcher) = NewHost();

        input.FeedKey(Key.Space, true);
        input.FeedPointer(1, new Vector2(10, 0), true);
        Assert.False(input.GetKey(Key.Space)); // nothing shows before the next frame
        host.Frame(1f / 60f);
        input.FeedPointer(1, new Vector2(20, 0), true);
        host.Frame(1f / 60f);
        input.FeedKey(Key.Space, false);
        input.FeedPointer(1, new Vector2(30, 0), false);
        host.Frame(1f / 60f);
        // Nothing is fed before this frame. The release must not be reported again, while the last
        // position, 30, remains readable.
        host.Frame(1f / 60f);
        // pressed and released between two frames: seen as a press and a release, not held
        input.FeedKey(Key.Space, true);
        // After this the key is up again, just as it was in the last frame. Comparing the held
        // state of two frames would miss the tap, so the presses and releases have to be
        // remembered as they are fed; the expected entry is "-DU".
        input.FeedKey(Key.Space, false);
        input.FeedPointer(1, new Vector2(40, 0), true);
        input.FeedPointer(1, new Vector2(40, 0), false);
        host.Frame(1f / 60f);
        host.Frame(1f / 60f);

        Assert.Equal(new[]
        {
            "HD- HD-@10",
            "H-- H--@20",
            "--U --U@30",
            "--- ---@30",
            "-DU -DU@40",
            "--- ---@40",
        }, watcher.Frames);
    }

    /// <summary>
    /// The lower case is the id just below the mouse. The upper one shows that MaxPointers is a
    /// count and not the highest valid id.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(InputSystem.MaxPointers)]
    public void A_pointer_id_beyond_the_mouse_and_ten_touches_is_refused_with_the_valid_range(int id)
    {
        var (_, input, _) = NewHost();

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => input.FeedPointer(id, Vector2.Zero, true));
        Assert.Contains("0 (mouse) or a touch from 1 to 10", e.Message);
    }

    [Fact]
    public void The_gamepad_stick_is_clamped_reads_zero_once_disconnected_and_a_minimised_window_keeps_its_size()
    {
        var (host, input, _) = NewHost();

        // The x of 1.7 comes back as 1 while y stays -0.4. The result is still longer than 1, so
        // each axis is clamped by itself and the vector is not normalised.
        input.FeedGamepad(true, new Vector2(1.7f, -0.4f));
        input.SetScreenSize(1280, 720);
        host.Frame(1f / 60f);
        Assert.True(input.GamepadConnected);
        Assert.Equal(new Vector2(1f, -0.4f), input.GamepadLeftStick);

        // Feeds a stick that is not at rest, so the zero read below must come from the lost
        // connection and not from the input.
        input.FeedGamepad(false, new Vector2(0.5f, 0.5f));
        input.SetScreenSize(0, 0);
        host.Frame(1f / 60f);
        Assert.False(input.GamepadConnected);
        Assert.Equal(Vector2.Zero, input.GamepadLeftStick);
        Assert.Equal(new Vector2(1280, 720), input.ScreenSize);
    }

    [Fact]
    public void The_window_goes_away_only_on_losing_the_focus_or_being_minimised_not_by_starting_without_focus()
    {
        var (host, input, _) = NewHost();
        var seen = new List<bool>();
        // Adds one entry to seen per call, so the expected array lists the steps in order.
        void Step(bool focused, bool minimised)
        {
            input.FeedWindowState(focused, minimised);
            host.Frame(1f / 60f);
            seen.Add(input.WindowWentAway);
        }

        Step(focused: false, minimised: false); // started without the focus
        Step(focused: true, minimised: false);
        Step(focused: false, minimised: false); // lost it
        // Still without focus and nothing new happened, so the earlier loss is not reported a
        // second time.
        Step(focused: false, minimised: false);
        Step(focused: false, minimised: true);  // and minimised
        Step(focused: true, minimised: false);
        // lost and got back between two frames still counts
        input.FeedWindowState(false, false);
        // The loss fed just before got no frame of its own, so this frame sees focus at both ends
        // and must still report that the window went away.
        Step(focused: true, minimised: false);
        Assert.Equal(new[] { false, false, true, false, true, false, true }, seen);
        Assert.True(input.WindowFocused);
        Assert.False(input.WindowMinimised);
    }
}
