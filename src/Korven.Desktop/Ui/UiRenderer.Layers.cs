using KORVEN.Engine.UI;
using Raylib_cs;

namespace KORVEN.Desktop.Ui;

// A screen canvas fading as a whole (a canvas group on its root below full opacity) is drawn opaque
// into a layer and laid over the scene at the group's alpha, so its parts do not show through one
// another while it fades. The layer holds premultiplied colour.
public sealed partial class UiRenderer : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D _layer;
    private bool _layerReady;
    private bool _layerFailed;
    private Canvas? _layerCanvas;
    private float _layerAlpha = 1f;

    /// <summary>The alpha a canvas fades with as a whole, or 1 when it does not.</summary>
    private static float LayerAlphaOf(Canvas canvas) =>
        canvas.GetComponent<CanvasGroup>() is { Enabled: true } group && group.Alpha < 0.999f ? group.Alpha : 1f;

    /// <summary>Called at every screen-space item: opens or closes the layer as the canvas changes.</summary>
    private void EnterScreenCanvas(Canvas canvas)
    {
        if (canvas == _currentScreenCanvas) return;
        SetClip(null);
        EndLayer();
        _currentScreenCanvas = canvas;
        var alpha = LayerAlphaOf(canvas);
        if (alpha >= 1f || alpha <= 0f || !EnsureLayer()) return;
        _layerCanvas = canvas;
        _layerAlpha = alpha;
        _count.Flush();
        Raylib.BeginTextureMode(_layer);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        // colour blends as usual, coverage adds up: the layer ends premultiplied
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Alpha of an item inside the open layer: the layer itself carries the group's.</summary>
    private float LayerScale => _layerCanvas is null ? 1f : 1f / _layerAlpha;

    private void EndLayer()
    {
        if (_layerCanvas is null) return;
        _layerCanvas = null;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _count.Flush();
        Rlgl.DisableBackfaceCulling();
        var a = (byte)Math.Clamp((int)MathF.Round(_layerAlpha * 255f), 0, 255);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var tex = _layer.Texture;
        Raylib.DrawTextureRec(tex, new Rectangle(0, 0, tex.Width, -tex.Height), System.Numerics.Vector2.Zero, new Color(a, a, a, a));
        _count.Add(UiDrawCounter.Kind.Texture, 2);
        Raylib.EndBlendMode();
        _count.Flush();
    }

    private bool EnsureLayer()
    {
        if (_layerFailed) return false;
        var w = Math.Max(Raylib.GetScreenWidth(), 1);
        var h = Math.Max(Raylib.GetScreenHeight(), 1);
        if (_layerReady && _layer.Texture.Width == w && _layer.Texture.Height == h) return true;
        if (_layerReady) Raylib.UnloadRenderTexture(_layer);
        _layer = Raylib.LoadRenderTexture(w, h);
        _layerReady = Raylib.IsRenderTextureValid(_layer);
        if (!_layerReady)
        {
            _layerFailed = true;
            _host.Log.Warning("The UI layer could not be made; fading canvases are drawn part by part.");
        }
        return _layerReady;
    }

    public void Dispose()
    {
        if (_layerReady) Raylib.UnloadRenderTexture(_layer);
        _layerReady = false;
    }
}
