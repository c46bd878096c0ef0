/*
 * Layout is checked by setting anchors, pivot, position and size on rects and comparing the window
 * rects they resolve to. Layout coordinates run up from the bottom-left in canvas units, while
 * ScreenRect is in window pixels running down, so expected values include both the canvas scale
 * and the flip. No test runs a frame: ScreenRect has to reflect the latest property, scale or
 * window change when it is read.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Compares to three decimals, as scaled and flipped floats need not match exactly.
    /// </summary>
    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    // anchorMin, anchorMax, pivot, anchored position, size delta -> screen rect on 540 x 960 (y down)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 220f, 430f, 100f, 100f)]   // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 960f)]                   // stretched over the canvas
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 890f, 100f, 50f)]                // from the bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 50f, 480f, 10f, 50f, 50f)]                // inset from the top-right corner
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -40f, 100f, 20f, 860f, 500f, 100f)]              // bottom bar with side margins
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -30f, 200f, 60f, 170f, 30f, 200f, 60f)]          // hanging from the top centre
    public void A_rect_resolves_from_its_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var s = new UITestScene();
        var canvas = s.Canvas();
        var rt = UITestScene.Rect(canvas, "r", 0, 0, 0, 0);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        // The size is added to the span between the anchors. For the bottom bar that is 540 - 40 =
        // 500 wide; its pivot sits at 270, so the left edge is 270 - 250 = 20, and its height of
        // 100 puts the top at 960 - 100 = 860.
        rt.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new UIRect(x, y, w, h), rt.ScreenRect);
    }

    // window size -> pixels per canvas unit with the 540 x 960 reference and a half-and-half match
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(270, 480, 0.5f)]
    [InlineData(1280, 720, 4f / 3f)] // sqrt((1280 / 540) * (720 / 960)) = 4 / 3
    public void A_scaled_canvas_keeps_the_reference_layout_and_follows_the_window(int width, int height, float scale)
    {
        var s = new UITestScene();
        var go = new GameObject("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>(); // defaults: 540 x 960 reference, match 0.5
        s.Scene.Add(go);
        var top = UITestScene.Rect(go.GetComponent<Canvas>()!, "top", 0, 0, 0, 0);
        // Anchors and pivot share the top centre, so the offset of -20 is the gap below the
        // window's top edge.
        top.AnchorMin = top.AnchorMax = top.Pivot = new Vector2(0.5f, 1f);
        top.AnchoredPosition = new Vector2(0, -20);
        top.SizeDelta = new Vector2(200, 80);

        s.Input.SetScreenSize(width, height); // no frame needed: rects follow the window at once

        // At 1280 x 720 the scale is 4/3: the 200 unit width becomes 266.67 pixels centred on 640,
        // with a gap of 26.67 above.
        var r = top.ScreenRect;
        Assert.Equal(200 * scale, r.Width, 2);
        Assert.Equal(80 * scale, r.Height, 2);
        Assert.Equal(width / 2f, r.Center.X, 2);
        Assert.Equal(20 * scale, r.Y, 2);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_rect_and_a_transform_scale_grows_the_subtree_about_the_pivot()
    {
        var s = new UITestScene();
        var canvas = s.Canvas(scale: 2f); // 270 x 480 units
        var panel = UITestScene.Rect(canvas, "panel", 10, 10, 100, 50);
        var fill = UITestScene.Rect(panel, "fill", 0, 0, 0, 0).Stretch();
        var corner = UITestScene.Rect(panel, "corner", 0, 0, 10, 10);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;

        AssertRect(new UIRect(20, 840, 200, 100), panel.ScreenRect); // canvas (10..110, 10..60) at 2 px per unit
        AssertRect(panel.ScreenRect, fill.ScreenRect);
        // The corner covers units 100 to 110 across and 50 to 60 up, so at 2 pixels per unit its
        // top is 960 - 120 = 840.
        AssertRect(new UIRect(200, 840, 20, 20), corner.ScreenRect);

        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(60, 35); // same place, pivot now at its centre
        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        // Doubled about (60, 35), the panel spans units -40 to 160 across and -15 to 85 up. In
        // pixels its left is -80 and its top is 960 - 170 = 790; nothing clips it to the window.
        AssertRect(new UIRect(-80, 790, 400, 200), panel.ScreenRect);
        AssertRect(panel.ScreenRect, fill.ScreenRect);
        // The child grows with the panel and stays in its top-right corner: 20 units wide, from
        // 140 to 160, which starts at pixel 280.
        AssertRect(new UIRect(280, 790, 40, 40), corner.ScreenRect);
        Assert.Equal(new Vector2(100, 50), panel.Size); // layout size is before scale
    }

    [Fact]
    public void A_pivot_can_be_put_under_a_window_point_whatever_the_anchors()
    {
        var s = new UITestScene();
        var canvas = s.Canvas(scale: 2f);
        var zone = UITestScene.Rect(canvas, "zone", 0, 0, 270, 240);
        var knob = UITestScene.Rect(zone, "knob", 0, 0, 40, 40);
        // Uneven, stretched anchors make sure the result does not rely on the anchors meeting in
        // one point.
        knob.AnchorMin = new Vector2(0.2f, 0.7f);
        knob.AnchorMax = new Vector2(0.6f, 0.9f);
        knob.Pivot = new Vector2(0.5f, 0.5f);
        knob.SizeDelta = new Vector2(-20, 0);

        var press = new Vector2(300, 700);
        // The window point is first turned into the parent's layout space, then the position is
        // solved from it. The press is at (150, 130) in canvas units and the anchors' middle at
        // (108, 192), so the knob must be offset by (42, -62).
        knob.SetPivotPosition(knob.ScreenToParentLayout(press));

        // The pivot is the knob's middle, so its centre can stand for the pivot here.
        Assert.Equal(press.X, knob.ScreenRect.Center.X, 3);
        Assert.Equal(press.Y, knob.ScreenRect.Center.Y, 3);
    }
}
