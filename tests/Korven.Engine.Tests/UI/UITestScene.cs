using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Engine.Tests.UI;

/// <summary>A live scene on a 540 x 960 window with helpers to build canvases and press the screen.</summary>
internal sealed class UITestScene : HeadlessGame
{
    public UITestScene(int width = 540, int height = 960) : base(null, "UI")
    {
        Input = Host.GetSystem<InputSystem>();
        Input.SetScreenSize(width, height);
        UI = Host.GetSystem<UISystem>();
    }

    public InputSystem Input { get; }
    public UISystem UI { get; }

    /// <summary>A root canvas; with a scale the canvas has that many pixels per unit.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float scale = 1f, CanvasRenderMode mode = CanvasRenderMode.ScreenSpace)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.RenderMode = mode;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ConstantScaleFactor = scale;
        Scene.Add(go);
        return canvas;
    }

    /// <summary>A child with a rect given by its bottom-left corner and size in the parent's layout space.</summary>
    public static RectTransform Rect(Component parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        go.Transform.SetParent(parent.Transform, false);
        return rt;
    }

    public static T Add<T>(Component parent, string name, float x, float y, float width, float height) where T : Component, new() =>
        Rect(parent, name, x, y, width, height).GameObject.AddComponent<T>();

    /// <summary>Feeds a pointer and runs one frame.</summary>
    public void Pointer(Vector2 screen, bool down, int id = 1)
    {
        Input.FeedPointer(id, screen, down);
        Host.Frame(1f / 60f);
    }

    public void Frame() => Host.Frame(1f / 60f);
}
