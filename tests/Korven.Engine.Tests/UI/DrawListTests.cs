/*
 * Small UI scenes are built here to check the list the UI system returns for drawing: which
 * graphics it holds, in what order, and with what rect, scale and opacity. The list is flat, so
 * whatever a graphic takes from its canvas and groups must already be worked out in its entry.
 * Both tests finish the scene first and then call BuildDrawList directly, without running a frame.
 */
using System.Numerics;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Graphics_come_world_canvases_first_then_by_sort_order_and_hierarchy_with_group_alpha_multiplied()
    {
        var s = new UITestScene();
        var hud = s.Canvas("Hud", sortingOrder: 5, scale: 2f);
        var loading = s.Canvas("Loading", sortingOrder: 10);
        var world = s.Canvas("World", sortingOrder: 50, mode: CanvasRenderMode.WorldSpace);
        var back = s.Canvas("Back", sortingOrder: -1);

        UITestScene.Add<Image>(loading, "curtain", 0, 0, 540, 960);
        loading.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = UITestScene.Rect(hud, "panel", 10, 10, 100, 100);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.GameObject.AddComponent<Image>().Color = new Color(1, 0, 0, 0.8f);
        UITestScene.Add<Text>(panel, "label", 0, 0, 50, 20).FontSize = 20;
        UITestScene.Add<Image>(panel, "hiddenIcon", 0, 0, 10, 10).GameObject.SetActive(false);
        UITestScene.Add<Image>(panel, "disabledIcon", 0, 0, 10, 10).Enabled = false;
        // The image inside is itself active and enabled; it drops out because the canvas between
        // it and the panel is disabled.
        var nested = UITestScene.Rect(panel, "nestedCanvas", 0, 0, 10, 10).GameObject.AddComponent<Canvas>();
        UITestScene.Add<Image>(nested, "insideNested", 0, 0, 10, 10);
        nested.Enabled = false;
        UITestScene.Add<Image>(world, "indicator", 0, 0, 100, 100); // the canvas is 100 x 100 about its centre
        UITestScene.Add<Image>(back, "backdrop", 0, 0, 540, 960);
        var off = s.Canvas("Off", sortingOrder: 99);
        UITestScene.Add<Image>(off, "never", 0, 0, 10, 10);
        off.Enabled = false;

        var items = s.UI.BuildDrawList();

        // World has sort order 50 yet comes first, because world-space canvases go ahead of the
        // rest, which follow as -1, 5 and 10. Within Hud the panel comes before its child label.
        Assert.Equal(new[] { "indicator", "backdrop", "panel", "label", "curtain" }, items.Select(i => i.Graphic.Name));
        Assert.True(items[0].IsWorldSpace);
        Assert.Equal(new UIRect(-50, -50, 100, 100), items[0].CanvasRect);
        var p = items[2];
        // The panel spans 10 to 110 canvas units both ways. At 2 pixels per unit its left is 20
        // and its top is 960 - 220 = 740, as window y runs down.
        Assert.Equal(new UIRect(20, 740, 200, 200), p.ScreenRect);
        Assert.Equal(0.5f, p.Alpha);
        // The colour's own alpha 0.8 times the group's 0.5.
        Assert.Equal(0.4f, p.Tint.A, 5);
        Assert.Equal(2f, items[3].PixelScale);   // a 20-unit font is drawn 40 pixels high
        Assert.Equal(0.5f, items[3].Alpha);
        Assert.Equal(0.5f, items[4].Alpha);
    }

    [Fact]
    public void Nested_groups_multiply_and_a_disabled_group_counts_for_nothing()
    {
        var s = new UITestScene();
        var canvas = s.Canvas();
        var outer = UITestScene.Rect(canvas, "outer", 0, 0, 100, 100);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UITestScene.Rect(outer, "inner", 0, 0, 100, 100);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        UITestScene.Add<Image>(inner, "a", 0, 0, 10, 10);
        var off = UITestScene.Rect(outer, "off", 0, 0, 100, 100).GameObject.AddComponent<CanvasGroup>();
        off.Alpha = 0f;
        // If this group still counted, "b" would be multiplied by zero; it keeps just the outer
        // group's 0.5.
        off.Enabled = false;
        UITestScene.Add<Image>(off, "b", 0, 0, 10, 10);

        var items = s.UI.BuildDrawList();

        Assert.Equal(0.2f, items.Single(i => i.Graphic.Name == "a").Alpha, 5);
        Assert.Equal(0.5f, items.Single(i => i.Graphic.Name == "b").Alpha, 5);
    }
}
