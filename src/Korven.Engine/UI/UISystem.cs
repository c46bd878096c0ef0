using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.UI;

/// <summary>
/// The UI pass of one host. Right after input is latched it walks the enabled root canvases (resolving
/// every rect, canvas-group alpha and flags), hands this frame's presses to controls, then updates the
/// on-screen joysticks, so frame callbacks read fresh values. Draw order: world-space canvases, then
/// screen-space ones, each by sort order, and within a canvas in hierarchy order (depth first); presses
/// go to the topmost screen-space rect under the pointer. Enter, Space or the gamepad's bottom button
/// then click the topmost shown, interactable main button (<see cref="Button.IsMainButton"/>), once a
/// press. A vertical layout group arranges its children before its own rect is laid out; a rect mask
/// clips what lies below it (drawing and presses). The window asks for <see cref="BuildDrawList"/>.
/// </summary>
public sealed partial class UISystem : HostSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Joystick> _joysticks = new();
    private readonly List<Node> _nodes = new();
    private readonly List<CanvasSpan> _spans = new();
    private readonly List<UIDrawItem> _drawItems = new();
    private long _sequence;
    private long _walkStamp;
    private bool _walkStale = true;
    private Vector2 _screen;

    // taken at creation so the input system never joins the host's list in the middle of a frame phase
    private readonly InputSystem _input;

    public UISystem(GameHost host) : base(host) => _input = host.GetSystem<InputSystem>();

    public override int Order => GameHost.SystemOrder.UI;

    /// <summary>Name of the sound every button click plays (see PlatformServices.PlaySound); null is silent.</summary>
    public string? ClickSound { get; set; }

    /// <summary>Enabled canvases on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    private struct Node
    {
        public GameObject Object;
        public Graphic? Graphic;
        public UIControl? Control;
        public UIRect CanvasRect;
        public UIRect ScreenRect;
        public float Alpha;
        public float PixelScale;
        public bool TakesPresses;
        public UIRect? Clip;
    }

    private readonly record struct CanvasSpan(Canvas Canvas, int Start, int Count, float Scale);

    internal void Register(Canvas canvas)
    {
        canvas.RegistrationSequence = ++_sequence;
        _canvases.Add(canvas);
        _walkStale = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _walkStale = true;
    }

    private int _reservedNodes;
    private int _reservedCanvases;

    /// <summary>Makes room in the walk's lists for a canvas's tree as it is now (once, when it wakes).</summary>
    internal void Reserve(Canvas canvas)
    {
        if (canvas.ReservedNodes > 0) return;
        canvas.ReservedNodes = CountTree(canvas.Transform);
        _reservedNodes += canvas.ReservedNodes;
        _reservedCanvases++;
        _nodes.EnsureCapacity(_reservedNodes);
        _drawItems.EnsureCapacity(_reservedNodes);
        _canvases.EnsureCapacity(_reservedCanvases);
        _sorted.EnsureCapacity(_reservedCanvases);
        _spans.EnsureCapacity(_reservedCanvases);
    }

    /// <summary>
    /// Makes room now for every canvas under <paramref name="root"/>, shown or not, so a panel first
    /// shown in play (a victory panel) grows nothing then. For trees that live as long as the run: a
    /// canvas that never wakes is never released, so its room stays taken.
    /// </summary>
    public void ReserveTree(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true)) Reserve(canvas);
    }

    internal void Release(Canvas canvas)
    {
        if (canvas.ReservedNodes == 0) return;
        _reservedNodes -= canvas.ReservedNodes;
        _reservedCanvases--;
        canvas.ReservedNodes = 0;
    }

    private static int CountTree(Transform t)
    {
        var count = 1;
        for (var i = 0; i < t.ChildCount; i++) count += CountTree(t.GetChild(i));
        return count;
    }

    internal void Register(Joystick joystick) => _joysticks.Add(joystick);
    internal void Unregister(Joystick joystick) => _joysticks.RemoveReference(joystick);

    protected internal override void AfterInput()
    {
        Walk();
        RoutePointers(_input);
        EnsureWalk();
        if (_input.SubmitPressed) ClickMainButton();
        for (var i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            j.UpdateValue(_input, j.WalkStamp == _walkStamp);
        }
    }

    /// <summary>The graphics to draw this frame, in draw order; the list is reused by the next call.</summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList()
    {
        Walk();
        _drawItems.Clear();
        for (var s = 0; s < _spans.Count; s++)
        {
            var span = _spans[s];
            for (var i = span.Start; i < span.Start + span.Count; i++)
            {
                var n = _nodes[i];
                if (n.Graphic is null || (n.Clip is { } clip && !Overlaps(clip, n.ScreenRect))) continue;
                _drawItems.Add(new UIDrawItem(n.Graphic, span.Canvas, n.ScreenRect, n.CanvasRect, n.Alpha, n.PixelScale, n.Clip));
            }
        }
        return _drawItems;
    }

    /// <summary>The control a press at this window point would go to, or null when nothing, or something that is no control, takes it.</summary>
    public UIControl? HitTest(Vector2 screenPosition)
    {
        Walk();
        return HitControl(screenPosition);
    }

    private void EnsureWalk()
    {
        if (_walkStale) Walk();
    }

    private void Walk()
    {
        _walkStamp++;
        _walkStale = false;
        _nodes.Clear();
        _spans.Clear();
        _screen = _input.ScreenSize;
        SortCanvases();
        for (var c = 0; c < _sorted.Count; c++)
        {
            var canvas = _sorted[c];
            var scale = canvas.ScaleFactorFor(_screen);
            var start = _nodes.Count;
            var root = UILayout.RootFrame(canvas, _screen, scale);
            Visit(canvas, scale, canvas.GameObject, root, 1f, true, true, null, null);
            _spans.Add(new CanvasSpan(canvas, start, _nodes.Count - start, scale));
        }
    }

    private void Visit(Canvas canvas, float scale, GameObject go, in LayoutFrame parent, float alpha, bool interactable, bool blocks, UIControl? control, UIRect? clip)
    {
        if (!go.ActiveInHierarchy) return;
        var isRoot = go == canvas.GameObject;
        if (!isRoot && go.GetComponent<Canvas>() is { Enabled: false }) return;
        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        if (go.GetComponent<VerticalLayoutGroup>() is { Enabled: true } layout) layout.Arrange();
        var rt = go.GetComponent<RectTransform>();
        var frame = isRoot ? parent : rt is not null ? UILayout.ChildFrame(parent, rt) : parent;
        if (isRoot || rt is not null)
        {
            var canvasRect = frame.CanvasRect;
            var screenRect = canvas.RenderMode == CanvasRenderMode.ScreenSpace ? UILayout.CanvasToScreen(canvasRect, scale, _screen.Y) : default;
            var own = go.GetComponent<UIControl>();
            if (own is { Enabled: true })
            {
                control = own;
                own.GroupAllowsInteraction = interactable;
                own.WalkStamp = _walkStamp;
                own.LastScreenRect = screenRect;
                own.PixelsPerUnit = scale * MathF.Abs(frame.Scale.X);
            }
            else own = null;
            var graphic = go.GetComponent<Graphic>();
            if (graphic is { Enabled: false }) graphic = null;
            _nodes.Add(new Node
            {
                Object = go,
                Graphic = graphic,
                Control = control,
                CanvasRect = canvasRect,
                ScreenRect = screenRect,
                Alpha = alpha,
                PixelScale = scale * MathF.Abs(frame.Scale.Y),
                TakesPresses = blocks && (own is not null || graphic is { RaycastTarget: true }),
                Clip = clip,
            });
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace && go.GetComponent<RectMask>() is { Enabled: true })
                clip = clip is { } outer ? Intersect(outer, screenRect) : screenRect;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(canvas, scale, t.GetChild(i).GameObject, frame, alpha, interactable, blocks, control, clip);
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && DrawsAfter(_sorted[j - 1], c)) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        var aWorld = a.RenderMode == CanvasRenderMode.WorldSpace;
        var bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return bWorld;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.RegistrationSequence > b.RegistrationSequence;
    }

    private void ClickMainButton()
    {
        for (var s = _spans.Count - 1; s >= 0; s--)
        {
            var span = _spans[s];
            if (span.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            for (var i = span.Start + span.Count - 1; i >= span.Start; i--)
            {
                var n = _nodes[i];
                if (n.Control is Button { IsMainButton: true } b && b.GameObject == n.Object && b.IsInteractable && n.Alpha > 0f && n.ScreenRect.Width > 1f && n.ScreenRect.Height > 1f)
                {
                    Dispatch(b, static (c, _, _, _) => ((Button)c).Click(), -1, default, false);
                    return;
                }
            }
        }
    }

    private UIControl? HitControl(Vector2 screenPosition)
    {
        for (var s = _spans.Count - 1; s >= 0; s--)
        {
            var span = _spans[s];
            if (span.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            for (var i = span.Start + span.Count - 1; i >= span.Start; i--)
            {
                var n = _nodes[i];
                if (n.TakesPresses && n.ScreenRect.Contains(screenPosition) && (n.Clip is not { } clip || clip.Contains(screenPosition))) return n.Control;
            }
        }
        return null;
    }

    private static bool Overlaps(UIRect a, UIRect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static UIRect Intersect(UIRect a, UIRect b)
    {
        var x = MathF.Max(a.XMin, b.XMin);
        var y = MathF.Max(a.YMin, b.YMin);
        return new UIRect(x, y, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y));
    }
}
