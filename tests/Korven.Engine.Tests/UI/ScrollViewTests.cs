/*
 * Checks stacking in VerticalLayoutGroup and scrolling, clipping and hit testing in ScrollRect, by
 * running frames of a headless scene and reading back rectangles, offsets and draw items. The
 * first test lays out a group on its own; the others share the nested View, whose constructor
 * builds a masked viewport over a taller stack and runs one frame so the layout is settled before
 * a test reads it. Changes made afterwards need another frame before they are checked. Layout
 * rectangles count y upwards, while pointer and clip positions are window positions counted
 * downwards.
 */
using System.Numerics;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    [Fact]
    public void A_vertical_group_stacks_active_children_from_the_top_with_spacing_and_padding_and_fits_its_height()
    {
        var s = new UITestScene();
        var group = UITestScene.Rect(s.Canvas(), "group", 100, 300, 200, 10);
        var layout = group.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.PaddingLeft = 5;
        layout.PaddingRight = 15;
        layout.PaddingTop = 8;
        layout.PaddingBottom = 12;
        layout.FitHeightToChildren = true;
        var a = UITestScene.Rect(group, "a", 0, 0, 50, 40);
        // Its 500 units would show at once in the content height or in the place of b if inactive
        // children were counted.
        var hidden = UITestScene.Rect(group, "hidden", 0, 0, 50, 500);
        hidden.GameObject.SetActive(false);
        var b = UITestScene.Rect(group, "b", 0, 0, 50, 60);
        var c = UITestScene.Rect(group, "c", 0, 0, 50, 20);

        s.Frame();

        Assert.Equal(8 + 40 + 10 + 60 + 10 + 20 + 12, layout.ContentHeight);
        // The group's pivot is its bottom-left corner, so fitting the height keeps y at 300 and
        // moves the top edge up to 300 + 160 = 460.
        var top = group.CanvasRect.YMax;
        Assert.Equal(300 + 160, top);
        // The width is 200 - 5 - 15 = 180 and x is 100 + 5, so the children's own width of 50 is
        // replaced. Each later top adds the previous height and the spacing: 8, then 8 + 40 + 10 =
        // 58, then 58 + 60 + 10 = 128.
        Assert.Equal(new UIRect(105, top - 8 - 40, 180, 40), a.CanvasRect);
        Assert.Equal(new UIRect(105, top - 58 - 60, 180, 60), b.CanvasRect);
        Assert.Equal(new UIRect(105, top - 128 - 20, 180, 20), c.CanvasRect);
    }

    private sealed class View
    {
        public readonly UITestScene S = new();
        public readonly ScrollRect Scroll;
        public readonly VerticalLayoutGroup Stack;
        public readonly List<Button> Rows = new();

        // a 200-unit viewport at window y 100..300 (scale 1, 960 high) over ten 50-unit rows
        public View()
        {
            // The top edge is at 660 + 200 = 860 from the bottom of a 960 window, which is window
            // y 100.
            var viewport = UITestScene.Rect(S.Canvas(), "viewport", 0, 660, 300, 200);
            viewport.GameObject.AddComponent<RectMask>();
            viewport.GameObject.AddComponent<Image>();
            Scroll = viewport.GameObject.AddComponent<ScrollRect>();
            var content = UITestScene.Rect(viewport, "content", 0, 0, 0, 0);
            // Anchoring to the top edge with the pivot at the top makes the content grow downwards
            // as its height is fitted, so row 0 starts at the viewport's top.
            content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            content.Pivot = new Vector2(0.5f, 1f);
            Stack = content.GameObject.AddComponent<VerticalLayoutGroup>();
            Stack.FitHeightToChildren = true;
            Scroll.Content = content;
            for (var i = 0; i < 10; i++)
            {
                var row = UITestScene.Rect(content, $"row{i}", 0, 0, 0, 50);
                row.GameObject.AddComponent<Image>();
                // The button covers just the left 40 units, so a test presses it at x 20 and the
                // bare row at x 150.
                var button = UITestScene.Add<Button>(row, "button", 0, 0, 40, 50);
                button.GameObject.AddComponent<Image>();
                Rows.Add(button);
            }
            S.Frame();
        }

        /// <summary>
        /// Button images are named "button", so the prefix counts row backgrounds alone.
        /// </summary>
        public int DrawnRows() => S.UI.BuildDrawList().Count(i => i.Graphic.Name.StartsWith("row"));
    }

    [Fact]
    public void Rows_outside_the_viewport_are_not_drawn_and_take_no_presses_and_those_across_its_edge_are_clipped()
    {
        var v = new View();

        // Ten rows of 50 make 500, less the 200 of the viewport.
        Assert.Equal(300, v.Scroll.MaxOffset);
        Assert.Equal(4, v.DrawnRows());
        Assert.Same(v.Rows[0], v.S.UI.HitTest(new Vector2(20, 110)));
        Assert.Null(v.S.UI.HitTest(new Vector2(20, 320)));   // row 4 lies there, below the viewport

        // Row 4 moves from window y 300..350 to 275..325, so its upper half comes into view while
        // row 0 still shows its lower half.
        v.Scroll.VerticalOffset = 25;
        v.S.Frame();
        Assert.Equal(5, v.DrawnRows());
        var clipped = v.S.UI.BuildDrawList().First(i => i.Graphic.Name == "row4");
        Assert.Equal(new UIRect(0, 100, 300, 200), clipped.Clip);
        Assert.Same(v.Rows[4], v.S.UI.HitTest(new Vector2(20, 290)));
    }

    [Fact]
    public void The_wheel_over_the_view_and_a_drag_scroll_it_within_the_content()
    {
        var v = new View();
        v.S.Input.FeedPointer(0, new Vector2(150, 200), false);
        v.S.Input.FeedScroll(-2);
        v.S.Frame();
        // Two notches down give 120, which is 60 units a notch.
        Assert.Equal(120, v.Scroll.VerticalOffset);

        v.S.Input.FeedPointer(0, new Vector2(150, 600), false);   // outside the view: the wheel does nothing
        v.S.Input.FeedScroll(-1);
        v.S.Frame();
        Assert.Equal(120, v.Scroll.VerticalOffset);

        v.S.Pointer(new Vector2(150, 250), true);   // on a row's background: the press goes to the view
        v.S.Pointer(new Vector2(150, 170), true);
        // The pointer moved up by 80, and the drag adds that to the 120 left by the wheel.
        Assert.Equal(200, v.Scroll.VerticalOffset);
        // A further 670 upwards would pass the end, so the offset stops at 300.
        v.S.Pointer(new Vector2(150, -500), true);
        Assert.Equal(300, v.Scroll.VerticalOffset);
        v.S.Pointer(new Vector2(150, -500), false);

        // Pointer 0 was left at y 600, so it goes back over the view before the wheel turns.
        v.S.Input.FeedPointer(0, new Vector2(150, 200), false);
        v.S.Input.FeedScroll(50);
        v.S.Frame();
        Assert.Equal(0, v.Scroll.VerticalOffset);
    }

    [Fact]
    public void A_content_that_shrinks_pulls_the_offset_back()
    {
        var v = new View();
        v.Scroll.VerticalOffset = 300;
        // Rows holds the buttons, so the parent is the row to hide. Two rows remain, 100 units in
        // a 200-unit viewport, which leaves nothing to scroll.
        for (var i = 2; i < 10; i++) v.Rows[i].Transform.Parent!.GameObject.SetActive(false);
        v.S.Frame();
        v.S.Frame();
        Assert.Equal(0, v.Scroll.VerticalOffset);
        Assert.Equal(0, v.Scroll.Content!.AnchoredPosition.Y);
    }
}
