/*
 * Guards the UI against heap allocation, both in frames that repeat the same work and when a large
 * hidden panel is shown. The first test warms up a scene with a joystick, buttons, texts and an
 * immediate-mode overlay, then measures frames together with the building of the draw list. The
 * second wakes a panel of 600 images with and without ReserveTree and reads from the host's
 * allocation trace what the canvas's Awake cost.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Engine.UI.Immediate;

namespace KORVEN.Engine.Tests.UI;

public sealed class UIAllocationTests
{
    private sealed class Overlay : KORVEN.Engine.SceneGraph.Component
    {
        /// <summary>
        /// Kept in a field so that OnGUI creates no style of its own on each pass.
        /// </summary>
        public readonly GuiStyle Style = new() { FontSize = 15 };
        protected internal override void OnGUI()
        {
            var gui = Host!.GetSystem<GuiSystem>();
            gui.BeginArea(new UIRect(32, 50, 700, 256), "Stats");
            gui.Label("steady text\n", Style);
            gui.EndArea();
        }
    }

    [Fact]
    public void Steady_frames_with_a_held_joystick_a_drawn_ui_and_a_gui_pass_allocate_nothing()
    {
        var s = new UITestScene();
        var canvas = s.Canvas(scale: 2f);
        // At two pixels a unit the zone covers the lower 480 pixels of the window, so the press at
        // (100, 800) lands in it and the buttons lie above it.
        var zone = UITestScene.Rect(canvas, "zone", 0, 0, 270, 240);
        var stick = zone.GameObject.AddComponent<Joystick>();
        var bg = UITestScene.Rect(zone, "base", 0, 0, 100, 100);
        bg.GameObject.AddComponent<Image>();
        stick.Background = bg;
        for (var i = 0; i < 20; i++)
        {
            var b = UITestScene.Add<Button>(canvas, "b" + i, 10 * i, 300, 10, 10);
            b.GameObject.AddComponent<Image>();
            UITestScene.Add<Text>(b, "t", 0, 0, 10, 10).Value = "x";
        }
        s.Scene.CreateObject("overlay").AddComponent<Overlay>();
        s.Pointer(new Vector2(100, 800), true);
        // These frames let buffers grow to their working size before anything is measured.
        for (var i = 0; i < 30; i++) { s.Pointer(new Vector2(100 + i, 800 - i), true); s.UI.BuildDrawList(); }

        var allocated = AllocationProbe.QuietestOf(3, () =>
        {
            for (var i = 0; i < 100; i++)
            {
                // This is the pointer id that Pointer used by default, so the press from the
                // warm-up goes on; the changing x, 130 to 136, keeps the stick moving.
                s.Input.FeedPointer(1, new Vector2(130 + i % 7, 770), true);
                s.Frame();
                s.UI.BuildDrawList();
            }
        });

        // Without this check a lost press would let the test pass on frames that had no joystick
        // work in them.
        Assert.True(stick.Held);
        Assert.Equal(0, allocated);
    }

    private static (UITestScene Scene, Canvas Root, GameObject Panel) MainUiWithHiddenPanel()
    {
        var s = new UITestScene();
        var root = s.Canvas("Main");
        UITestScene.Add<Image>(root, "backdrop", 0, 0, 540, 960);
        // built hidden, as a panel template is: its canvas first wakes when it is shown
        var panel = UITestScene.Rect(root, "Victory", 0, 0, 540, 960);
        // This has to come before the Canvas is added, since the panel already hangs under a live
        // root and the canvas would otherwise wake here.
        panel.GameObject.SetActive(false);
        panel.GameObject.AddComponent<Canvas>();
        for (var i = 0; i < 600; i++) UITestScene.Add<Image>(panel, "star" + i, i % 500, i % 900, 4, 4);
        return (s, root, panel.GameObject);
    }

    private static void Frames(UITestScene s, int count)
    {
        // The draw list is built as well, because its buffers have to settle along with those of
        // the frame.
        for (var i = 0; i < count; i++) { s.Frame(); s.UI.BuildDrawList(); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hidden_panel_reserved_with_its_tree_wakes_without_growing_the_walk(bool reserved)
    {
        var (s, root, panel) = MainUiWithHiddenPanel();
        // The reservation is made while the panel is still inactive, so it has to take in hidden
        // objects too.
        if (reserved) s.UI.ReserveTree(root.GameObject);
        Frames(s, 5);
        var trace = s.Host.AllocationTrace;
        trace.Enabled = true;
        panel.SetActive(true);
        // Recording covers the activation alone and ends before the query below, which allocates.
        trace.Enabled = false;
        // what the canvas's waking allocated (the images' own waking is the lifecycle's, not the walk's)
        var woke = Enumerable.Range(0, trace.Count).Select(i => trace[i]).Where(e => e.What == "Awake" && e.Owner is Canvas).Sum(e => e.Bytes);
        Frames(s, 1);

        if (reserved) Assert.Equal(0, woke);
        else Assert.True(woke > 4000, $"the walk's lists were expected to grow for 600 new images; {woke} B");
        // One backdrop and 600 stars, so the panel really is drawn in both cases.
        Assert.Equal(601, s.UI.BuildDrawList().Count);
    }
}
