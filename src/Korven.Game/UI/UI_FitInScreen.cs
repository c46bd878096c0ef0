using System.Numerics;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UI;

/// <summary>
/// Keeps a fixed-size group of UI whole on any window: scaled down (never up) to fit inside the
/// canvas with <see cref="margin"/> on every side; on a portrait window it sits at the bottom and
/// takes at most <see cref="portraitHeightShare"/> of the height, leaving the view above it free; on
/// a landscape window it is centred.
/// </summary>
public sealed class UI_FitInScreen : Component
{
    public RectTransform rect = null!;
    public Canvas canvas = null!;
    /// <summary>Canvas units kept clear at the window's edges.</summary>
    public float margin = 24f;
    public float portraitHeightShare = 0.62f;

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
        var height = portrait ? MathF.Min(room.Y - 2f * margin, room.Y * portraitHeightShare) : room.Y - 2f * margin;
        Scale = MathF.Min(1f, MathF.Min((room.X - 2f * margin) / size.X, height / size.Y));
        if (Scale <= 0f) Scale = 0.01f;
        rect.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var anchor = portrait ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = portrait ? new Vector2(0f, margin) : Vector2.Zero;
    }

    protected override void OnCloned() => _input = null;
}
