namespace KORVEN.Engine.UI.Immediate;

/// <summary>The styles the immediate-mode GUI uses when a call names none.</summary>
public sealed class GuiSkin
{
    public int DefaultFontSize { get; set; } = 13;

    /// <summary>A dark translucent panel with its title centred in the top padding.</summary>
    public GuiStyle Window { get; } = new()
    {
        BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.85f),
        Padding = new GuiInsets(8, 8, 22, 8),
        Alignment = TextAlignment.UpperCenter,
    };

    public GuiStyle Label { get; } = new();

    public int FontSizeOf(GuiStyle style) => style.FontSize > 0 ? style.FontSize : DefaultFontSize;

    /// <summary>Height of one text line of the style, in pixels.</summary>
    public float LineHeight(GuiStyle style) => MathF.Ceiling(FontSizeOf(style) * 1.25f);
}
