using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.Core;
using KORVEN.Engine.UI;
using Raylib_cs;
using Image = KORVEN.Engine.UI.Image;

namespace KORVEN.Desktop.Ui;

/// <summary>
/// Draws the UI over the scene: the canvases in the UI system's draw order (world-space panels
/// through their camera, depth-tested against the scene but never writing depth, then the screen
/// canvases in window pixels), then the immediate-mode GUI's commands. Images are vector sprite
/// shapes with their fill, text uses the bundled bold font, a held button is darkened and one that
/// cannot be pressed is dimmed. Both spaces are drawn y down: a world canvas's units are flipped
/// once in its matrix, so the same painters serve both.
/// </summary>
public sealed partial class UiRenderer
{
    private const float PressedShade = 0.8f;
    private const float DisabledShade = 0.78f;
    private const float DisabledAlpha = 0.6f;

    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1f, -1f, 1f);

    private readonly FontSet _fonts;
    private readonly SceneRenderer _scene;
    private readonly ShapePainter _shapes = new();
    private readonly TextPainter _text = new();
    private readonly HashSet<string> _warnedSprites = new();
    private readonly UiDrawCounter _count = new();
    private GameHost _host = null!;
    private Canvas? _worldCanvas;
    private Canvas? _currentScreenCanvas;
    private bool _worldSkipped;
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;

    public UiRenderer(FontSet fonts, SceneRenderer scene)
    {
        _fonts = fonts;
        _scene = scene;
    }

    /// <summary>What the last frame's UI drew.</summary>
    public UiStats LastFrame { get; private set; }

    public void Draw(GameHost host)
    {
        _host = host;
        _currentScreenCanvas = null;
        _count.Begin();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        try
        {
            if (host.TryGetSystem<UISystem>(out var ui)) DrawCanvases(ui.BuildDrawList());
            SetClip(null);
            EndLayer();
            EndWorld(); // the GUI pass draws in window pixels, never through a world panel's camera
            if (host.TryGetSystem<KORVEN.Engine.UI.Immediate.GuiSystem>(out var gui)) DrawGui(gui);
        }
        finally
        {
            SetClip(null);
            EndLayer();
            EndWorld();
            FlushBatch();
            Rlgl.EnableBackfaceCulling();
            LastFrame = _count.Stats;
        }
    }

    private void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
        _count.Flush();
    }

    private void FillShape(SpriteShape shape, float x, float y, float w, float h, float cornerRadius, Raylib_cs.Color color, Image? image = null)
    {
        _shapes.Triangles = 0;
        if (image is null) _shapes.Fill(shape, x, y, w, h, cornerRadius, color);
        else _shapes.FillImage(image, shape, x, y, w, h, cornerRadius, color);
        _count.Add(UiDrawCounter.Kind.Shape, _shapes.Triangles);
    }

    private void DrawText(Font font, ReadOnlySpan<char> text, float x, float y, float w, float h, float size, TextAlignment alignment, Raylib_cs.Color color, bool snap = true)
    {
        _text.Glyphs = 0;
        _text.Draw(font, text, x, y, w, h, size, alignment, color, snap: snap);
        _count.Add(UiDrawCounter.Kind.Texture, 2 * _text.Glyphs);
    }

    private void DrawCanvases(IReadOnlyList<UIDrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.IsWorldSpace)
            {
                SetClip(null);
                if (item.Canvas != _worldCanvas) BeginWorld(item.Canvas);
                if (_worldSkipped) continue;
                var r = item.CanvasRect;
                DrawItem(item, r.X, -(r.Y + r.Height), r.Width, r.Height, snap: false);
            }
            else
            {
                EndWorld();
                EnterScreenCanvas(item.Canvas);
                SetClip(item.Clip);
                var r = item.ScreenRect;
                DrawItem(item, r.X, r.Y, r.Width, r.Height, snap: true);
            }
        }
    }

    private void DrawItem(in UIDrawItem item, float x, float y, float w, float h, bool snap)
    {
        var tint = item.Tint;
        tint = tint with { A = tint.A * LayerScale };
        if (item.Graphic.GetComponent<Button>() is { } button)
        {
            if (!button.IsInteractable) tint = new KORVEN.Engine.Color(tint.R * DisabledShade, tint.G * DisabledShade, tint.B * DisabledShade, tint.A * DisabledAlpha);
            else if (button.IsPressed) tint = new KORVEN.Engine.Color(tint.R * PressedShade, tint.G * PressedShade, tint.B * PressedShade, tint.A);
        }
        var color = UiColor.From(tint);
        if (color.A == 0) return;
        switch (item.Graphic)
        {
            case Image image:
                var shape = ShapeOf(image);
                FillShape(shape, x, y, w, h, SpriteShapes.CornerRadius(w, h, item.PixelScale), color, image);
                break;
            case Text text:
                DrawText(_fonts.Bold, text.Chars, x, y, w, h, text.FontSize * item.PixelScale, text.Alignment, color, snap: snap);
                break;
        }
    }

    private SpriteShape ShapeOf(Image image)
    {
        if (SpriteShapes.TryParse(image.SpriteName, out var shape)) return shape;
        if (_warnedSprites.Add(image.SpriteName!))
            _host.Log.Warning($"Image '{image.Name}' uses sprite '{image.SpriteName}', which the window cannot draw; it is drawn as a plain rect.");
        return shape;
    }

    private void BeginWorld(Canvas canvas)
    {
        EndWorld();
        _worldCanvas = canvas;
        var aspect = Math.Max(Raylib.GetRenderWidth(), 1) / (float)Math.Max(Raylib.GetRenderHeight(), 1);
        _worldSkipped = !_scene.TryGetViewProjection(canvas.WorldCamera, aspect, out var viewProj);
        if (_worldSkipped) return;
        FlushBatch();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();
        // raylib's matrices are the transpose of System.Numerics' row-vector ones;
        // canvas units are y up and the painters draw y down
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(FlipY * canvas.Transform.LocalToWorld));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    private void EndWorld()
    {
        if (_worldCanvas is null) return;
        var skipped = _worldSkipped;
        _worldCanvas = null;
        _worldSkipped = false;
        if (skipped) return;
        FlushBatch();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }
}
