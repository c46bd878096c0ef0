using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class PressRoutingTests
{
    /// <summary>
    /// Window 540 x 960, canvases at one pixel per unit (canvas y up, so a rect at y = 860 of height 100
    /// covers window rows 0 to 100).
    /// Back canvas (order 0): "Play" 0..200 x rows 0..100 with an icon child at 10..60 x rows 25..75; "Shop" 300..500 x
    ///   rows 0..100 under a caption text and a screen-wide fade image that lets presses through; "Locked" 0..200 x rows 200..300 in a group
    ///   that is not interactable; "Ghost" 300..500 x rows 200..300 under a group that lets presses through;
    ///   "Behind" 0..200 and, later, "Popup" 100..300 x rows 600..700; a world-space canvas and a disabled canvas
    ///   with buttons everywhere.
    /// Front canvas (order 1): a blocker image over 100..200 x rows 0..100 (no control), and "Top" at 0..100 x rows 400..500.
    /// </summary>
    private sealed class Fixture
    {
        public readonly UITestScene S = new();
        public readonly Dictionary<string, Button> Buttons = new();

        public Fixture()
        {
            // the front canvas is enabled first: sort order, not enabling order, puts it on top
            var front = S.Canvas("Front", sortingOrder: 1);
            UITestScene.Add<Image>(front, "blocker", 100, 860, 100, 100);
            Button("Top", front, 0, 460, 100, 100);

            var back = S.Canvas("Back", sortingOrder: 0);
            Button("Play", back, 0, 860, 200, 100);
            UITestScene.Add<Image>(Buttons["Play"], "icon", 10, 25, 50, 50);

            Button("Shop", back, 300, 860, 200, 100);
            UITestScene.Add<Text>(back, "caption", 300, 860, 200, 100).Value = "SHOP";
            var fade = UITestScene.Add<Image>(back, "fade", 0, 0, 540, 960);
            fade.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

            var lockedGroup = UITestScene.Rect(back, "lockedGroup", 0, 660, 200, 100).GameObject.AddComponent<CanvasGroup>();
            lockedGroup.Interactable = false;
            Button("Locked", lockedGroup, 0, 0, 200, 100);

            Button("UnderGhost", back, 300, 660, 200, 100);
            var ghostGroup = UITestScene.Rect(back, "ghostGroup", 300, 660, 200, 100).GameObject.AddComponent<CanvasGroup>();
            ghostGroup.BlocksRaycasts = false;
            Button("Ghost", ghostGroup, 0, 0, 200, 100);

            Button("Behind", back, 0, 260, 200, 100);
            Button("Popup", back, 100, 260, 200, 100); // a later sibling lies on top

            var world = S.Canvas("World", sortingOrder: 5, mode: CanvasRenderMode.WorldSpace);
            Button("WorldButton", world, -50, -50, 1000, 1000);
            var off = S.Canvas("Off", sortingOrder: 9);
            Button("OffButton", off, 0, 0, 540, 960);
            off.Enabled = false;

            S.Frame();
        }

        public UIControl? Hit(float x, float y) => S.UI.HitTest(new Vector2(x, y));

        private Button Button(string name, Component parent, float x, float y, float w, float h)
        {
            var b = UITestScene.Add<Button>(parent, name, x, y, w, h);
            b.GameObject.AddComponent<Image>();
            Buttons[name] = b;
            return b;
        }
    }

    [Theory]
    [InlineData(30f, 50f, "Play")]        // on the button's icon: goes up to the button
    [InlineData(80f, 50f, "Play")]
    [InlineData(150f, 50f, null)]         // the front blocker image covers the right half of Play
    [InlineData(400f, 50f, "Shop")]       // the caption text and the fade group above let presses through
    [InlineData(100f, 250f, "Locked")]    // hit, but it cannot be pressed (checked below)
    [InlineData(400f, 250f, "UnderGhost")] // the ghost group lets presses through to the button below it
    [InlineData(50f, 450f, "Top")]        // front canvas; the world canvas and the disabled canvas take nothing
    [InlineData(300f, 450f, null)]
    [InlineData(150f, 650f, "Popup")]
    [InlineData(50f, 650f, "Behind")]
    [InlineData(520f, 940f, null)]
    public void A_press_goes_to_the_topmost_rect_under_the_pointer_and_from_there_to_its_control(float x, float y, string? expected)
    {
        var f = new Fixture();
        var hit = f.Hit(x, y);
        Assert.Equal(expected, hit?.Name);
    }

    public enum Gesture { PressAndRelease, ReleaseOutside, PressOutsideReleaseOn, TapBetweenFrames, NotInteractable, InLockedGroup }

    [Theory]
    [InlineData(Gesture.PressAndRelease, 1)]
    [InlineData(Gesture.TapBetweenFrames, 1)]
    [InlineData(Gesture.ReleaseOutside, 0)]
    [InlineData(Gesture.PressOutsideReleaseOn, 0)]
    [InlineData(Gesture.NotInteractable, 0)]
    [InlineData(Gesture.InLockedGroup, 0)]
    public void A_button_clicks_only_when_pressed_and_released_over_it_while_interactable(Gesture gesture, int clicks)
    {
        var f = new Fixture();
        var name = gesture == Gesture.InLockedGroup ? "Locked" : "Play";
        var button = f.Buttons[name];
        var on = button.RectTransform.ScreenRect.Center - new Vector2(40, 0); // clear of the front blocker
        var outside = new Vector2(270, 600);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        if (gesture == Gesture.NotInteractable) button.Interactable = false;

        switch (gesture)
        {
            case Gesture.TapBetweenFrames:
                f.S.Input.FeedPointer(1, on, true);
                f.S.Input.FeedPointer(1, on, false);
                f.S.Frame();
                break;
            case Gesture.ReleaseOutside:
                f.S.Pointer(on, true);
                Assert.True(button.IsPressed);
                f.S.Pointer(outside, true);
                f.S.Pointer(outside, false);
                break;
            case Gesture.PressOutsideReleaseOn:
                f.S.Pointer(outside, true);
                f.S.Pointer(on, true);
                f.S.Pointer(on, false);
                break;
            default:
                f.S.Pointer(on, true);
                f.S.Pointer(on, false);
                break;
        }

        Assert.Equal(clicks, count);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Click_listeners_run_in_order_and_one_that_throws_is_logged_without_stopping_the_rest()
    {
        var f = new Fixture();
        var button = f.Buttons["Shop"];
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => calls.Add("third"));

        var at = button.RectTransform.ScreenRect.Center;
        f.S.Pointer(at, true);
        f.S.Pointer(at, false);

        Assert.Equal(new[] { "first", "third" }, calls);
        Assert.True(f.S.Log.ContainsPart(LogLevel.Error, "broken listener"));
    }

    [Fact]
    public void A_button_hidden_while_pressed_never_clicks_and_a_clone_starts_without_listeners()
    {
        var f = new Fixture();
        var button = f.Buttons["Shop"];
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var at = button.RectTransform.ScreenRect.Center;

        f.S.Pointer(at, true);
        button.GameObject.SetActive(false);
        f.S.Frame();
        button.GameObject.SetActive(true);
        f.S.Pointer(at, false);

        Assert.Equal(0, count);
        Assert.Null(f.S.UI.PressedControl(1));

        var clone = f.S.Host.Instantiate(button.GameObject, button.Transform.Parent).GetComponent<Button>()!;
        clone.Click();
        Assert.Equal(0, count);
        Assert.Equal(0, clone.OnClick.ListenerCount);
    }
}
