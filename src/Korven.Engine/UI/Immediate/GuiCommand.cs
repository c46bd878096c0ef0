namespace KORVEN.Engine.UI.Immediate;

/// <summary>One thing the window draws for the immediate-mode GUI. Rects are window pixels, origin top-left, y down; <see cref="Tint"/> is the GUI colour at the call.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, UIRect Rect, string? Text, GuiStyle Style, Color Tint);
