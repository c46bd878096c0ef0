namespace KORVEN.Engine.UI.Immediate;

/// <summary>How an immediate-mode box or label looks. Font size 0 means the skin's default.</summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        BackgroundColor = other.BackgroundColor;
        Padding = other.Padding;
        Alignment = other.Alignment;
    }

    public int FontSize { get; set; }

    /// <summary>Colour of text in the normal state.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Fill behind the box; clear draws none.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    public GuiInsets Padding { get; set; } = new(2, 2, 2, 2);

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
}
