using KORVEN.Engine.SceneGraph;
using System.Numerics;

namespace KORVEN.Engine.UI;

/// <summary>
/// Sets how many pixels one canvas unit covers. With a reference resolution the canvas is scaled by
/// 2^lerp(log2(screenW / refW), log2(screenH / refH), match): match 0 follows the width, 1 the height,
/// and values between blend the two, so the layout keeps its proportions on any window.
/// </summary>
public sealed class CanvasScaler : SceneGraph.Component
{
    [DesignerSet] private float _match = 0.5f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The portrait layout the game's canvases are designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(540, 960);

    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float ConstantScaleFactor { get; set; } = 1f;

    public float ScaleFactorFor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
        var logWidth = MathF.Log2(Math.Max(screenSize.X, 1f) / ReferenceResolution.X);
        var logHeight = MathF.Log2(Math.Max(screenSize.Y, 1f) / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
    }
}
