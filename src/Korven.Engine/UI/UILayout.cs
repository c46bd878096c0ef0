using System.Numerics;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.UI;

/// <summary>
/// Resolves rects on demand by walking up to the root canvas; the per-frame walk of
/// <see cref="UISystem"/> applies the same rules top-down. A frame comes from a root canvas or from
/// a <see cref="RectTransform"/>; objects with neither pass their parent's frame through.
/// A rect under no canvas is laid out against the whole window at one pixel per unit.
/// </summary>
internal static class UILayout
{
    public static readonly Vector2 DefaultScreenSize = new(540, 960);

    public static Vector2 ScreenSizeOf(Component c)
    {
        var host = c.Host ?? c.GameObject.LastHost;
        return host is null ? DefaultScreenSize : host.GetSystem<InputSystem>().ScreenSize;
    }

    /// <summary>The frame of a root canvas's own object.</summary>
    public static LayoutFrame RootFrame(Canvas canvas, Vector2 screenSize, float scale)
    {
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var rt = canvas.GetComponent<RectTransform>();
            var size = rt?.SizeDelta ?? new Vector2(100, 100);
            var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            var min = -size * pivot;
            return LayoutFrame.Root(new UIRect(min.X, min.Y, size.X, size.Y));
        }
        return LayoutFrame.Root(new UIRect(0, 0, screenSize.X / scale, screenSize.Y / scale));
    }

    public static LayoutFrame ChildFrame(in LayoutFrame parent, RectTransform rt)
    {
        var s = rt.Transform.LocalScale;
        return parent.Child(rt, new Vector2(s.X, s.Y));
    }

    public struct Resolved
    {
        public LayoutFrame Frame;
        public Canvas? Root;
        public float Scale;
        public Vector2 ScreenSize;
    }

    public static Resolved Resolve(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            var screen = ScreenSizeOf(canvas);
            var scale = canvas.ScaleFactorFor(screen);
            return new Resolved { Frame = RootFrame(canvas, screen, scale), Root = canvas, Scale = scale, ScreenSize = screen };
        }
        var provider = FrameProviderAbove(go);
        Resolved parent;
        if (provider is null)
        {
            var rtSelf = go.GetComponent<RectTransform>();
            var screen = rtSelf is null ? DefaultScreenSize : ScreenSizeOf(rtSelf);
            parent = new Resolved { Frame = LayoutFrame.Root(new UIRect(0, 0, screen.X, screen.Y)), Root = null, Scale = 1f, ScreenSize = screen };
        }
        else parent = Resolve(provider);
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) parent.Frame = ChildFrame(parent.Frame, rt);
        return parent;
    }

    public static GameObject? FrameProviderAbove(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<RectTransform>() is not null) return o;
            if (o.GetComponent<Canvas>() is { } c && c.IsRootCanvas) return o;
        }
        return null;
    }

    /// <summary>Root canvas units (y up) to window pixels (y down).</summary>
    public static UIRect CanvasToScreen(UIRect canvasRect, float scale, float screenHeight) =>
        new(canvasRect.X * scale, screenHeight - canvasRect.YMax * scale, canvasRect.Width * scale, canvasRect.Height * scale);

    public static Vector2 ScreenToCanvas(Vector2 screen, float scale, float screenHeight) =>
        new(screen.X / scale, (screenHeight - screen.Y) / scale);
}
