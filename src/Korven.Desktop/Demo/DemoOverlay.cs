/*
 * Lays out and draws a centred title with a smaller subtitle below it, working everything out from
 * the current window size on each Draw, so resizing needs no extra call.
 */
using System.Numerics;
using KORVEN.Desktop.Ui;
using Raylib_cs;

namespace KORVEN.Desktop.Demo;

/// <summary>The demo's title, drawn over the scene in the bundled font.</summary>
public sealed class DemoOverlay
{
    private readonly FontSet _fonts;
    private readonly TextLabel _title = new("KORVEN");
    private readonly TextLabel _subtitle = new("engine demo");

    public DemoOverlay(FontSet fonts) => _fonts = fonts;

    public void Draw()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // A 540 by 960 window gives 540 * 0.13 = 70.2; the floor of 28 applies once the shorter
        // side is under about 215 pixels.
        var size = MathF.Max(28f, MathF.Min(w, h) * 0.13f);
        var titleSize = _title.Measure(_fonts.Bold, size, 4f);
        var pos = new Vector2((w - titleSize.X) / 2f, h * 0.06f);
        // Drawn before the white title so that it shows only as a shadow beneath.
        _title.Draw(_fonts.Bold, pos + new Vector2(0, size * 0.06f), size, new Raylib_cs.Color(30, 70, 120, 90), 4f);
        _title.Draw(_fonts.Bold, pos, size, Raylib_cs.Color.White, 4f);
        var sub = size * 0.32f;
        var subSize = _subtitle.Measure(_fonts.Regular, sub, 1f);
        _subtitle.Draw(_fonts.Regular, new Vector2((w - subSize.X) / 2f, pos.Y + titleSize.Y * 0.95f), sub, new Raylib_cs.Color(255, 255, 255, 220), 1f);
    }
}
