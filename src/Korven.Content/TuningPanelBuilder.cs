/*
 * Assembles the tuning UI as one object tree and wires it up. Build puts a canvas root into the
 * scene and hangs the toggle button and the panel on it as siblings, so the button stays reachable
 * while the panel is inactive. RowTemplate makes one slider row with no parent, which Build hands
 * to ValuesUIDebugger together with the scroll content that is to hold the rows. Clicks go
 * straight to that component: APPLY calls Set, TUNE calls ToggleActive.
 */
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Content;

/// <summary>
/// The developer's tuning panel of the main scene: a small "TUNE" button at the top left (below the save notice) that shows
/// and hides it, itself hidden until a developer asks for the panel (players never see it), and the panel itself (a column at the left edge) with its title, a scroll view whose
/// content stacks the slider rows, and the apply button. The helper that fills the rows sits on the
/// canvas root, so it runs while the panel is hidden.
/// </summary>
public static class TuningPanelBuilder
{
    public const int SortingOrder = 30;
    public const string ToggleName = "TuningToggle";
    public const float PanelWidth = 508f;
    public const float RowHeight = 60f;

    // below the coin counter and the save notice's place at the top left
    private const float TopMargin = 146f;
    private const float BottomMargin = 24f;

    private static readonly Color PanelColor = new(0.09f, 0.11f, 0.19f, 0.94f);
    private static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Muted = new(1f, 0.98f, 0.93f, 0.6f);

    public sealed record Tuning(GameObject Root, ValuesUIDebugger Panel, Button Toggle, Button Apply, ScrollRect Scroll);

    public static Tuning Build(Scene scene)
    {
        var (root, _) = UiFactory.ScreenCanvas("TuningCanvas", SortingOrder);
        scene.Add(root);
        root.AddComponent<UtilsDebugHelper>();

        // Centred 114 below the top and 44 tall, the button covers 92 to 136, which leaves 10
        // units before the panel starts at TopMargin (146).
        var toggleImage = UiFactory.Image(root, ToggleName, new Vector2(0f, 1f), new Vector2(96, 44), new Vector2(64, -114), Palette.Pill, "Rounded");
        UiFactory.Label(toggleImage.GameObject, "Label", "TUNE", 20, Palette.Cream, new Vector2(0.5f, 0.5f), new Vector2(96, 44), Vector2.Zero);
        var toggle = toggleImage.GameObject.AddComponent<Button>();
        // Deactivates the button alone; the panel built below is left active by this method.
        toggleImage.GameObject.SetActive(false);

        // With the anchors spread over the full height two lines below, a negative size means
        // "parent height less 170". The offset of (24 - 146) / 2 = -61 shares that out unevenly:
        // on a canvas 1000 high the panel is 830 tall and runs from 24 above the bottom to 146
        // below the top. Change a margin through its constant, since both terms depend on it.
        var panelRect = UiFactory.Rect(root, "TuningPanel", new Vector2(0f, 0f), new Vector2(PanelWidth, -(TopMargin + BottomMargin)), new Vector2(16, (BottomMargin - TopMargin) * 0.5f));
        panelRect.AnchorMax = new Vector2(0f, 1f);
        // The pivot on the left edge makes the x offset of 16 a plain left margin, whatever
        // PanelWidth is.
        panelRect.Pivot = new Vector2(0f, 0.5f);
        var panelGo = panelRect.GameObject;
        var background = panelGo.AddComponent<Image>();
        background.Color = PanelColor;
        background.SpriteName = "Rounded";
        UiFactory.Label(panelGo, "Title", "BALL PHYSICS", 26, Palette.Coin, new Vector2(0.5f, 1f), new Vector2(PanelWidth - 32, 56), new Vector2(0, -34));

        var viewport = UiFactory.Stretched(panelGo, "Viewport");
        // Reserves 64 at the top for the title and 96 at the bottom for the apply button. The
        // height shrinks by their sum, 160, and the centre moves up by half their difference, 16,
        // so the insets come out as 80 - 16 and 80 + 16. Both lines must use the same pair of
        // numbers.
        viewport.SizeDelta = new Vector2(-16, -(64 + 96));
        viewport.AnchoredPosition = new Vector2(0, (96 - 64) * 0.5f);
        viewport.GameObject.AddComponent<RectMask>();
        // Draws nothing, but gives the viewport a graphic for presses to land on between the rows.
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();

        // Spans the viewport's width and hangs from its top edge: with the pivot at the top, the
        // height that the layout group sets from the rows extends downwards only.
        var content = UiFactory.Rect(viewport.GameObject, "Content", new Vector2(0f, 1f), new Vector2(0, 0), Vector2.Zero);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var stack = content.GameObject.AddComponent<VerticalLayoutGroup>().SetPadding(6);
        stack.Spacing = 6;
        stack.FitHeightToChildren = true;
        scroll.Content = content;

        // Covers 16 to 80 above the panel's bottom, inside the 96 kept free below the viewport.
        var applyImage = UiFactory.Image(panelGo, "ApplyButton", new Vector2(0.5f, 0f), new Vector2(240, 64), new Vector2(0, 48), Palette.Go, "Rounded");
        UiFactory.Label(applyImage.GameObject, "Label", "APPLY", 30, Palette.Cream, new Vector2(0.5f, 0.5f), new Vector2(240, 64), Vector2.Zero);
        var apply = applyImage.GameObject.AddComponent<Button>();

        var panel = panelGo.AddComponent<ValuesUIDebugger>();
        panel.debugSliderPrefab = RowTemplate();
        // Rows belong under the content, not the viewport, because the layout group that stacks
        // them and the scrolling both work on the content.
        panel.rowsParent = content.Transform;
        apply.OnClick.AddListener(panel.Set);
        toggle.OnClick.AddListener(panel.ToggleActive);
        return new Tuning(root, panel, toggle, apply, scroll);
    }

    /// <summary>One row: title and value on top, the slider between its bounds below.</summary>
    public static UI_DebugSlider RowTemplate()
    {
        var row = new GameObject("DebugSliderRow");
        var rect = row.AddComponent<RectTransform>();
        // 480 wide: the panel's 508 less the viewport's inset of 16 and the stack's padding of 6
        // on either side.
        rect.SizeDelta = new Vector2(PanelWidth - 28, RowHeight);
        var back = row.AddComponent<Image>();
        back.Color = RowColor;
        back.SpriteName = "Rounded";

        // Title covers x 14 to 314 and the value the last 152 to 12 units before the right edge,
        // so in a row of 480 they stay 14 apart.
        var title = UiFactory.Label(row, "Title", "", 19, Palette.Cream, new Vector2(0f, 1f), new Vector2(300, 28), new Vector2(164, -17), TextAlignment.MiddleLeft);
        var value = UiFactory.Label(row, "Value", "", 21, Palette.Coin, new Vector2(1f, 1f), new Vector2(140, 28), new Vector2(-82, -17), TextAlignment.MiddleRight);
        var min = UiFactory.Label(row, "Min", "", 14, Muted, new Vector2(0f, 0f), new Vector2(56, 26), new Vector2(40, 17), TextAlignment.MiddleLeft);
        var max = UiFactory.Label(row, "Max", "", 14, Muted, new Vector2(1f, 0f), new Vector2(56, 26), new Vector2(-40, 17), TextAlignment.MiddleRight);

        var sliderRect = UiFactory.Stretched(row, "Slider");
        sliderRect.AnchorMin = new Vector2(0f, 0f);
        sliderRect.AnchorMax = new Vector2(1f, 0f);
        // Leaves 74 free at either end; the bound labels reach 68 inwards, so the slider clears
        // them by 6.
        sliderRect.SizeDelta = new Vector2(-148, 30);
        sliderRect.AnchoredPosition = new Vector2(0, 17);
        // Transparent, and 30 tall against the visible track's 8, so the slider can be pressed
        // beside the thin line too.
        sliderRect.GameObject.AddComponent<Image>().Color = Color.Clear;
        var slider = sliderRect.GameObject.AddComponent<Slider>();

        var track = UiFactory.Stretched(sliderRect.GameObject, "Track");
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(0, 8);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Color = TrackColor;
        trackImage.SpriteName = "Rounded";
        var fill = UiFactory.StretchedImage(track.GameObject, "Fill", Palette.Sky, "Rounded").RectTransform;
        // Created after the track, so the handle is drawn over the line and its fill.
        var handle = UiFactory.Image(sliderRect.GameObject, "Handle", new Vector2(0f, 0.5f), new Vector2(24, 24), Vector2.Zero, Palette.Cream, "Circle");
        slider.FillRect = fill;
        slider.HandleRect = handle.RectTransform;

        var debugSlider = row.AddComponent<UI_DebugSlider>();
        debugSlider.slider = slider;
        debugSlider.title = title;
        debugSlider.minVal = min;
        debugSlider.maxVal = max;
        debugSlider.selectedVal = value;
        return debugSlider;
    }
}
