using KORVEN.Engine.UI;
using Raylib_cs;

namespace KORVEN.Desktop.Ui;

// Rect masks on screen canvases: the GPU scissor box follows the clip of the item being drawn.
public sealed partial class UiRenderer
{
    private UIRect? _clip;

    private void SetClip(UIRect? clip)
    {
        if (clip == _clip) return;
        FlushBatch();
        _clip = clip;
        if (clip is not { } r)
        {
            Raylib.EndScissorMode();
            return;
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }
}
