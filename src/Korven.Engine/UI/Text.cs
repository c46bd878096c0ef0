using KORVEN.Engine.SceneGraph;
namespace KORVEN.Engine.UI;

/// <summary>A text label drawn inside its rect. It lets presses through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    [DesignerSet] private string _text = "";
    [DesignerSet] private int _fontSize = 14;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Font size in canvas units; the window multiplies it by the canvas scale.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(1, value);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public override string ToString() => $"Text on '{GameObject?.Name}': \"{_text}\"";
}
