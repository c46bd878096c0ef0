/*
 * A component that draws an area with two labels in OnGUI is run through whole frames, and the
 * commands the immediate-mode system recorded are then inspected. The tests hold the system to two
 * rules: a frame's commands replace those of the frame before, and an area left open is reported
 * and closed off before the next pass. Tests steer the component through its fields between
 * frames, since the GUI calls happen inside the frame.
 */
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Engine.UI.Immediate;

namespace KORVEN.Engine.Tests.UI;

public sealed class GuiTests
{
    private sealed class Overlay : Component
    {
        public readonly GuiStyle Style = new() { FontSize = 15, TextColor = Color.White };
        public string Text = "line one\nline two\n";
        public bool LeaveOpen;

        protected internal override void OnGUI()
        {
            var gui = Host!.GetSystem<GuiSystem>();
            gui.Color = Color.White;
            gui.BeginArea(new UIRect(32, 50, 700, 256), "Stats", gui.Skin.Window);
            gui.Label(Text, Style);
            gui.Label("after", Style);
            // Skipping the end call leaves the area open when the pass finishes, which is what the
            // unbalanced test needs.
            if (!LeaveOpen) gui.EndArea();
        }
    }

    [Fact]
    public void Each_frame_holds_exactly_the_commands_of_its_gui_pass_with_labels_stacked_inside_the_area()
    {
        var s = new UITestScene();
        var overlay = s.Scene.CreateObject("overlay").AddComponent<Overlay>();
        var gui = s.Host.GetSystem<GuiSystem>();

        // Two frames are run so that commands piling up would show: six entries instead of three.
        s.Frame();
        s.Frame();

        var c = gui.Commands;
        Assert.Equal(new[] { GuiCommandKind.Area, GuiCommandKind.Label, GuiCommandKind.Label }, c.Select(x => x.Kind));
        Assert.Equal(new UIRect(32, 50, 700, 256), c[0].Rect);
        Assert.Equal("Stats", c[0].Text);
        Assert.Same(gui.Skin.Window, c[0].Style);
        var pad = gui.Skin.Window.Padding;
        var lineHeight = gui.Skin.LineHeight(overlay.Style);
        Assert.Equal(32 + pad.Left, c[1].Rect.X);
        Assert.Equal(50 + pad.Top, c[1].Rect.Y);
        Assert.Equal(2 * lineHeight + overlay.Style.Padding.Top + overlay.Style.Padding.Bottom, c[1].Rect.Height); // the final line break adds no line
        Assert.Equal(c[1].Rect.YMax, c[2].Rect.Y);
        Assert.Same(overlay.Style, c[1].Style);
        Assert.Equal(Color.White, c[1].Tint);

        // With nothing drawing, the list must become empty rather than keep the last frame's
        // commands.
        overlay.Enabled = false;
        s.Frame();
        Assert.Empty(gui.Commands);
    }

    [Fact]
    public void Unbalanced_areas_are_reported_and_do_not_leak_into_the_next_frame()
    {
        var s = new UITestScene();
        var overlay = s.Scene.CreateObject("overlay").AddComponent<Overlay>();
        overlay.LeaveOpen = true;
        var gui = s.Host.GetSystem<GuiSystem>();

        s.Frame();
        Assert.True(s.Log.ContainsPart(LogLevel.Warning, "left 1 area(s) open"));

        overlay.LeaveOpen = false;
        // The first frame's warning has to go, or the check for no warnings below would find it.
        s.Log.Clear();
        s.Frame();
        Assert.Empty(s.Log.Messages(LogLevel.Warning));
        // Had the open area leaked, this one would be nested in it and the label would sit lower.
        Assert.Equal(50 + gui.Skin.Window.Padding.Top, gui.Commands[1].Rect.Y);

        // No area is open here, so the call is logged as a warning and does not throw.
        gui.EndArea();
        Assert.True(s.Log.ContainsPart(LogLevel.Warning, "without a matching BeginArea"));
    }
}
