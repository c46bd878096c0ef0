using KORVEN.Engine.Core;
using KORVEN.Engine.Input;

namespace KORVEN.Engine.UI.Immediate;

/// <summary>
/// The immediate-mode GUI. Components call it from OnGUI; each call records a draw command for the
/// window, which draws <see cref="Commands"/> after the canvases. The list is emptied and the colour
/// reset to white just before the GUI pass, so after a frame it holds exactly that frame's commands.
/// Labels without a rect stack downwards inside the innermost open area (the whole window outside any).
/// </summary>
public sealed class GuiSystem : HostSystem
{
    private const int MaxAreaDepth = 16;

    private readonly List<GuiCommand> _commands = new();
    private readonly UIRect[] _areaContent = new UIRect[MaxAreaDepth];
    private readonly float[] _areaCursor = new float[MaxAreaDepth];
    private int _depth;
    private float _rootCursor;

    private readonly InputSystem _input;

    public GuiSystem(GameHost host) : base(host) => _input = host.GetSystem<InputSystem>();

    public override int Order => GameHost.SystemOrder.Gui;

    public GuiSkin Skin { get; } = new();

    /// <summary>Tint of the commands recorded from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Opens an area at a window rect; its style's padding frames the content (the window style leaves room for the title).</summary>
    public void BeginArea(UIRect screenRect, string? title = null, GuiStyle? style = null)
    {
        if (_depth == MaxAreaDepth) throw new InvalidOperationException($"GUI areas nest at most {MaxAreaDepth} deep.");
        style ??= Skin.Window;
        _commands.Add(new GuiCommand(GuiCommandKind.Area, screenRect, title, style, Color));
        var pad = style.Padding;
        _areaContent[_depth] = new UIRect(screenRect.X + pad.Left, screenRect.Y + pad.Top,
            MathF.Max(0, screenRect.Width - pad.Left - pad.Right), MathF.Max(0, screenRect.Height - pad.Top - pad.Bottom));
        _areaCursor[_depth] = 0;
        _depth++;
    }

    public void EndArea()
    {
        if (_depth == 0)
        {
            Host.Log.Warning("GUI EndArea was called without a matching BeginArea.");
            return;
        }
        _depth--;
    }

    /// <summary>A label laid out below the previous one in the current area.</summary>
    public void Label(string text, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        text ??= "";
        var height = Lines(text) * Skin.LineHeight(style) + style.Padding.Top + style.Padding.Bottom;
        UIRect rect;
        if (_depth > 0)
        {
            var area = _areaContent[_depth - 1];
            rect = new UIRect(area.X, area.Y + _areaCursor[_depth - 1], area.Width, height);
            _areaCursor[_depth - 1] += height;
        }
        else
        {
            rect = new UIRect(0, _rootCursor, _input.ScreenWidth, height);
            _rootCursor += height;
        }
        _commands.Add(new GuiCommand(GuiCommandKind.Label, rect, text, style, Color));
    }

    /// <summary>A label at a window rect.</summary>
    public void Label(UIRect screenRect, string text, GuiStyle? style = null) =>
        _commands.Add(new GuiCommand(GuiCommandKind.Label, screenRect, text ?? "", style ?? Skin.Label, Color));

    /// <summary>Lines of a text; a final line break does not start another line.</summary>
    private static int Lines(string text)
    {
        var lines = 1;
        for (var i = 0; i < text.Length - 1; i++)
            if (text[i] == '\n') lines++;
        return lines;
    }

    protected internal override void Late(float dt)
    {
        _commands.Clear();
        _depth = 0;
        _rootCursor = 0;
        Color = Color.White;
    }

    protected internal override void EndOfFrame()
    {
        if (_depth == 0) return;
        Host.Log.Warning($"The GUI pass left {_depth} area(s) open; they were closed.");
        _depth = 0;
    }
}
