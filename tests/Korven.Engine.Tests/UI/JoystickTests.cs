/*
 * An on-screen stick is driven with fed pointers, keys and gamepad input, and its value, held
 * state and graphics are checked after each frame. Fixture builds the zone, base and knob and adds
 * a Reader, which copies the stick's state during Update to show what game code would see. Pointer
 * feeds a finger's state and runs a frame, while the Feed calls only queue input until the next
 * Frame. The order of those calls therefore decides where a press starts and which frame sees it.
 */
using System.Numerics;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class JoystickTests
{
    /// <summary>Reads the stick in its frame callback, as the player's input does.</summary>
    private sealed class Reader : Component
    {
        public Joystick Stick = null!;
        public Vector2 Seen;
        public bool SeenHeld;

        protected internal override void Update()
        {
            // Copied here rather than read after the frame, so a stick updated later than the
            // Update callbacks would show up as a stale value.
            Seen = Stick.Value;
            SeenHeld = Stick.Held;
        }
    }

    /// <summary>The lower half of the window is the stick's zone; its base graphic floats to the press point.</summary>
    private sealed class Fixture
    {
        public readonly UITestScene S = new();
        public readonly Canvas Canvas;
        public readonly Joystick Stick;
        public readonly RectTransform Base;
        public readonly RectTransform Knob;
        public readonly Reader Reader;

        public Fixture(float pixelsPerUnit = 1f)
        {
            Canvas = S.Canvas(scale: pixelsPerUnit);
            var zone = UITestScene.Rect(Canvas, "zone", 0, 0, 0, 0);
            // Anchors from (0, 0) to (1, 0.5) with no extra size make the zone the lower half of
            // the canvas at any scale: window rows 480 to 960.
            zone.AnchorMin = Vector2.Zero;
            zone.AnchorMax = new Vector2(1, 0.5f);
            zone.SizeDelta = Vector2.Zero;
            Stick = zone.GameObject.AddComponent<Joystick>();
            Stick.Radius = 100;
            // A share of the radius, not a distance: a drag of (6, 6) has length 8.5, or 0.085 of
            // 100, and reads as zero.
            Stick.DeadZone = 0.1f;
            Base = UITestScene.Rect(zone, "base", 0, 0, 200, 200);
            Base.Pivot = new Vector2(0.5f, 0.5f);
            Base.GameObject.AddComponent<Image>();
            Knob = UITestScene.Rect(Base, "knob", 0, 0, 80, 80);
            // Anchored to the middle of the base, so the knob's distance from the press point is
            // the stick's deflection.
            Knob.AnchorMin = Knob.AnchorMax = Knob.Pivot = new Vector2(0.5f, 0.5f);
            Knob.GameObject.AddComponent<Image>();
            Stick.Background = Base;
            Stick.Handle = Knob;
            Reader = S.Scene.CreateObject("reader").AddComponent<Reader>();
            Reader.Stick = Stick;
            S.Frame();
        }
    }

    // drag in window pixels from the press point (y down) -> value (y up)
    [Theory]
    [InlineData(1f, 50f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, -100f, 0f, 1f)]
    [InlineData(1f, -60f, 80f, -0.6f, -0.8f)]
    [InlineData(1f, 300f, 0f, 1f, 0f)]        // beyond the radius: length 1
    [InlineData(1f, 300f, 400f, 0.6f, -0.8f)]
    [InlineData(1f, 6f, 6f, 0f, 0f)]          // inside the dead zone
    [InlineData(1f, 11f, 0f, 0.11f, 0f)]      // just past it: passed unchanged
    [InlineData(2f, 100f, 0f, 0.5f, 0f)]      // the radius is in canvas units: 200 pixels here
    public void The_value_is_the_drag_from_where_the_press_started_over_the_radius(float pixelsPerUnit, float dx, float dy, float x, float y)
    {
        var f = new Fixture(pixelsPerUnit);
        // Given in window pixels and inside the lower half, so it starts a press at both scales
        // used.
        var press = new Vector2(200, 800);

        f.S.Pointer(press, true);
        Assert.True(f.Stick.Held);
        Assert.True(f.Base.GameObject.ActiveSelf);
        Assert.Equal(press.X, f.Base.ScreenRect.Center.X, 3); // the base appears under the press
        Assert.Equal(press.Y, f.Base.ScreenRect.Center.Y, 3);

        // The second call moves the same finger. A drag of (300, 400) has length 500, is cut to
        // length 1 and has its y turned over, giving (0.6, -0.8).
        f.S.Pointer(press + new Vector2(dx, dy), true);

        Assert.Equal(x, f.Stick.Value.X, 4);
        Assert.Equal(y, f.Stick.Value.Y, 4);
        Assert.True(f.Stick.Held);
        Assert.Equal(f.Stick.Value, f.Reader.Seen); // fresh in the same frame's callbacks
        Assert.True(f.Reader.SeenHeld);
        // The knob follows the clamped value, so a 300 pixel drag at scale 1 leaves it 100 pixels
        // from the press.
        Assert.Equal(press.X + x * 100 * pixelsPerUnit, f.Knob.ScreenRect.Center.X, 2);

        // Letting go must zero the value and hide the base within this same frame.
        f.S.Pointer(press + new Vector2(dx, dy), false);

        Assert.Equal(Vector2.Zero, f.Stick.Value);
        Assert.False(f.Stick.Held);
        Assert.False(f.Base.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_a_press_inside_its_zone_takes_the_stick_and_a_second_finger_changes_nothing()
    {
        var f = new Fixture();

        f.S.Pointer(new Vector2(270, 200), true, id: 1); // upper half: outside the zone
        // This finger stays down and moves, yet gains nothing: the stick is taken by where a press
        // starts.
        f.S.Pointer(new Vector2(370, 200), true, id: 1);
        Assert.False(f.Stick.Held);
        Assert.Equal(Vector2.Zero, f.Stick.Value);
        f.S.Pointer(new Vector2(370, 200), false, id: 1);

        f.S.Pointer(new Vector2(100, 700), true, id: 1);
        f.S.Pointer(new Vector2(150, 700), true, id: 1);
        // The second finger also lands inside the zone, so only the first finger's hold keeps it
        // from taking over or moving the press point.
        f.S.Pointer(new Vector2(400, 800), true, id: 2);
        f.S.Pointer(new Vector2(400, 600), true, id: 2);

        Assert.Equal(1, f.Stick.PointerId);
        Assert.Equal(new Vector2(100, 700), f.Stick.PressScreenPosition);
        // Still the first finger's drag: 50 pixels over the radius of 100.
        Assert.Equal(0.5f, f.Stick.Value.X, 4);
        Assert.Equal(0f, f.Stick.Value.Y, 4);
    }

    public enum Source { None, KeysUpRight, Wasd, StickSmall, Stick, KeysAndStick, PointerAndKeys }

    [Theory]
    [InlineData(Source.None, 0f, 0f, false)]
    [InlineData(Source.KeysUpRight, 0.70711f, 0.70711f, true)]
    [InlineData(Source.Wasd, -1f, 0f, true)]
    [InlineData(Source.StickSmall, 0f, 0f, false)]          // the dead zone holds for a stick too
    [InlineData(Source.Stick, 0.6f, -0.3f, true)]
    [InlineData(Source.KeysAndStick, 0f, 1f, true)]         // keys win over the stick
    [InlineData(Source.PointerAndKeys, 0.5f, 0f, true)]     // a finger wins over keys
    public void Without_a_finger_the_arrow_keys_wasd_or_a_gamepad_stick_steer_it(Source source, float x, float y, bool held)
    {
        var f = new Fixture();
        var input = f.S.Input;
        switch (source)
        {
            // Two keys give (1, 1), which is brought to length 1: 0.70711 on both axes.
            case Source.KeysUpRight: input.FeedKey(Key.Up, true); input.FeedKey(Key.Right, true); break;
            case Source.Wasd: input.FeedKey(Key.A, true); break;
            case Source.StickSmall: input.FeedGamepad(true, new Vector2(0.05f, 0.05f)); break;
            case Source.Stick: input.FeedGamepad(true, new Vector2(0.6f, -0.3f)); break;
            case Source.KeysAndStick: input.FeedKey(Key.W, true); input.FeedGamepad(true, new Vector2(0.6f, -0.3f)); break;
            case Source.PointerAndKeys:
                // Left alone would give -1, so the expected 0.5 can only come from the finger.
                input.FeedKey(Key.Left, true);
                // This runs a frame of its own, which fixes the press point at x = 100. The move
                // to 150 is then a drag of 50 seen by the frame below.
                f.S.Pointer(new Vector2(100, 700), true);
                input.FeedPointer(1, new Vector2(150, 700), true);
                break;
        }

        f.S.Frame();

        Assert.Equal(x, f.Stick.Value.X, 4);
        Assert.Equal(y, f.Stick.Value.Y, 4);
        // Held is also true while keys or a gamepad stick steer, not just under a finger.
        Assert.Equal(held, f.Stick.Held);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hiding_its_canvas_while_held_lets_go_and_it_reads_zero_until_pressed_again(bool deactivateObject)
    {
        var f = new Fixture();
        f.S.Pointer(new Vector2(100, 700), true);
        f.S.Pointer(new Vector2(100, 600), true);
        Assert.Equal(1f, f.Stick.Value.Y, 4);

        // Deactivating the object and disabling the canvas component are separate ways to hide the
        // stick, and both must let go of it.
        if (deactivateObject) f.Canvas.GameObject.SetActive(false);
        else f.Canvas.Enabled = false;
        // With the finger dragging and a key down, a hidden stick must still read zero from either
        // source.
        f.S.Input.FeedKey(Key.Right, true);
        f.S.Pointer(new Vector2(100, 500), true);

        Assert.Equal(Vector2.Zero, f.Stick.Value);
        Assert.False(f.Stick.Held);

        // Released before the canvas returns; otherwise the key would steer the stick and hide
        // what the finger does.
        f.S.Input.FeedKey(Key.Right, false);
        if (deactivateObject) f.Canvas.GameObject.SetActive(true);
        else f.Canvas.Enabled = true;
        f.S.Pointer(new Vector2(100, 400), true); // the same finger, still down: not a new press

        Assert.Equal(Vector2.Zero, f.Stick.Value);
        Assert.False(f.Stick.Held);
        Assert.False(f.Base.GameObject.ActiveSelf);
    }
}
