using System.Numerics;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>
/// Keeps a fixed-size group of UI whole on any window: scaled down (never up) to fit inside the
/// canvas with <see cref="margin"/> on every side; on a portrait window it sits at the bottom and
/// takes at most <see cref="portraitHeightShare"/> of the height, leaving the view above it free; on
/// a landscape window it is centred. With <see cref="topMargin"/> set it sits that far below the top
/// in every orientation instead, taking at most <see cref="landscapeHeightShare"/> of a landscape height.
/// </summary>
public sealed class UI_FitInScreen : Component
{
    public RectTransform rect = null!;
    public Canvas canvas = null!;
    /// <summary>Canvas units kept clear at the window's edges.</summary>
    public float margin = 24f;
    public float portraitHeightShare = 0.62f;
    public float landscapeHeightShare = 1f;
    /// <summary>Canvas units between the window's top and the group; negative keeps it low or centred.</summary>
    public float topMargin = -1f;

    private InputSystem? _input;

    public float Scale { get; private set; } = 1f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var input = _input ??= RequireHost.GetSystem<InputSystem>();
        var screen = input.ScreenSize;
        var pixelsPerUnit = canvas.ScaleFactorFor(screen);
        if (pixelsPerUnit <= 0f) return;
        var room = screen / pixelsPerUnit;
        var size = rect.SizeDelta;
        var portrait = screen.X < screen.Y;
        var height = MathF.Min(room.Y - 2f * margin, room.Y * (portrait ? portraitHeightShare : landscapeHeightShare));
        Scale = MathF.Min(1f, MathF.Min((room.X - 2f * margin) / size.X, height / size.Y));
        if (Scale <= 0f) Scale = 0.01f;
        rect.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var top = topMargin >= 0f;
        var anchor = top ? new Vector2(0.5f, 1f) : portrait ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = top ? new Vector2(0f, -topMargin) : portrait ? new Vector2(0f, margin) : Vector2.Zero;
    }

    protected override void OnCloned() => _input = null;
}
