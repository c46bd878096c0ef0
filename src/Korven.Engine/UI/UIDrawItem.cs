namespace KORVEN.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order. <see cref="ScreenRect"/> is in window pixels (y down) for
/// screen-space canvases; <see cref="CanvasRect"/> is in root canvas units (y up), which for a
/// world-space canvas are the canvas object's local units (map them with its transform).
/// <see cref="Alpha"/> is the product of the canvas groups above; <see cref="PixelScale"/> converts
/// canvas units of this graphic (font sizes) to pixels. <see cref="Clip"/>, when set, is the window rect
/// (pixels) outside which nothing of the graphic may be drawn.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, UIRect ScreenRect, UIRect CanvasRect, float Alpha, float PixelScale, UIRect? Clip = null)
{
    public bool IsWorldSpace => Canvas.RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>The graphic's colour with the group alpha applied.</summary>
    public Color Tint => Graphic.Color with { A = Graphic.Color.A * Alpha };
}
