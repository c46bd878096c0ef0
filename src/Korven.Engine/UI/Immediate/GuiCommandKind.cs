namespace KORVEN.Engine.UI.Immediate;

public enum GuiCommandKind
{
    /// <summary>A box with its style's background and, when given, a title in its top padding.</summary>
    Area,

    /// <summary>Text inside the rect, in its style.</summary>
    Label,
}
