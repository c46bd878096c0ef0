/*
 * Walks the GUI system's commands in list order, so a later one paints over an earlier one. Each
 * goes through the same FillShape and DrawText helpers as the canvases, which also adds it to the
 * frame's counts. Draw calls this only after closing any clip, layer and world panel, because the
 * rects are window pixels.
 */
using KORVEN.Engine.UI;
using KORVEN.Engine.UI.Immediate;

namespace KORVEN.Desktop.Ui;

// The immediate-mode GUI's commands, drawn after the canvases in window pixels.
public sealed partial class UiRenderer
{
    private const float GuiCornerRadius = 6f;

    private void DrawGui(GuiSystem gui)
    {
        var commands = gui.Commands;
        var skin = gui.Skin;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var style = c.Style;
            var r = c.Rect;
            var pad = style.Padding;
            var size = skin.FontSizeOf(style);
            var textColor = UiColor.From(Multiply(style.TextColor, c.Tint));
            if (c.Kind == GuiCommandKind.Area)
            {
                var back = UiColor.From(Multiply(style.BackgroundColor, c.Tint));
                FillShape(SpriteShape.Rounded, r.X, r.Y, r.Width, r.Height, GuiCornerRadius, back);
                // An area's text is its title: its box is only the top padding high, above the
                // content.
                if (!string.IsNullOrEmpty(c.Text))
                    DrawText(_fonts.Regular, c.Text, r.X + pad.Left, r.Y, r.Width - pad.Left - pad.Right, pad.Top, size, style.Alignment, textColor);
            }
            else if (!string.IsNullOrEmpty(c.Text))
            {
                DrawText(_fonts.Regular, c.Text, r.X + pad.Left, r.Y + pad.Top, r.Width - pad.Left - pad.Right, r.Height - pad.Top - pad.Bottom,
                    size, style.Alignment, textColor);
            }
        }
    }

    /// <summary>
    /// Channel by channel, so a white tint leaves the style's colour unchanged.
    /// </summary>
    private static KORVEN.Engine.Color Multiply(KORVEN.Engine.Color a, KORVEN.Engine.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
