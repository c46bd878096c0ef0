/*
 * Builds the loading screen as a tree of UI objects and returns its root, leaving it to the caller
 * to put it in a scene. The canvas comes first, then the graphics from back to front, and the
 * screen component holds the canvas and its group, through which the whole card can be shown or
 * faded at once.
 */
using System.Numerics;
using KORVEN.Core.UI;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>The loading screen: an opaque sky card with the title, drawn above everything else.</summary>
public static class LoadingScreenTemplate
{
    public const string Name = "LoadingScreen";
    /// <summary>
    /// The pause card adds 100 to this, giving 1100, so raising this value moves both and keeps
    /// their order.
    /// </summary>
    public const int SortingOrder = 1000;

    public static GameObject Build()
    {
        var (root, canvas) = UiFactory.ScreenCanvas(Name, SortingOrder);
        var group = root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<UI_LoadingScreen>();
        screen.canvas = canvas;
        screen.canvasGroup = group;

        var background = UiFactory.Stretched(root, "Background").GameObject.AddComponent<Image>();
        background.Color = Palette.Sky;
        var glow = UiFactory.Image(root, "Glow", new Vector2(0.5f, 0.58f), new Vector2(620, 620), Vector2.Zero, Palette.Cream with { A = 0.16f }, "Circle");
        glow.RaycastTarget = false;
        UiFactory.Image(root, "Island", new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(0, 10), Palette.Grass, "Rounded");
        UiFactory.Image(root, "IslandShade", new Vector2(0.5f, 0.5f), new Vector2(250, 34), new Vector2(0, -32), Palette.GrassShadow, "Rounded");
        UiFactory.Image(root, "Ball1", new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(-70, 64), new KORVEN.Engine.Color(1f, 0.31f, 0.43f), "Circle");
        UiFactory.Image(root, "Ball2", new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(-10, 72), Palette.Coin, "Circle");
        UiFactory.Image(root, "Ball3", new Vector2(0.5f, 0.5f), new Vector2(46, 46), new Vector2(50, 64), new KORVEN.Engine.Color(0.49f, 0.36f, 1f), "Circle");
        // Repeats the title's text, font size, anchor and box, shifted 4 right and 6 down; change
        // both labels together or the shadow no longer fits.
        UiFactory.Label(root, "TitleShadow", "KORVEN", 92, Palette.SkyDeep, new Vector2(0.5f, 0.7f), new Vector2(520, 120), new Vector2(4, -6));
        UiFactory.Label(root, "Title", "KORVEN", 92, Palette.Cream, new Vector2(0.5f, 0.7f), new Vector2(520, 120), Vector2.Zero);
        UiFactory.Label(root, "Loading", "LOADING...", 30, Palette.Cream, new Vector2(0.5f, 0.22f), new Vector2(400, 60), Vector2.Zero);

        // hidden until the start-up forces it opaque
        canvas.Enabled = false;
        // Showing the screen takes both an enabled canvas and a raised alpha.
        group.Alpha = 0f;
        return root;
    }
}
