/*
 * Keeps the shared colours, each channel from 0 to 1, in one place for the UI builders and the
 * island's material. A caller needing another opacity copies a colour using "with", as the pause
 * card does to darken PanelShade, and the shared value stays as it is.
 */
using KORVEN.Engine;

namespace KORVEN.Content;

/// <summary>The game's flat UI colours.</summary>
public static class Palette
{
    public static readonly Color Ink = new(0.13f, 0.15f, 0.22f, 1f);
    public static readonly Color Cream = new(1f, 0.98f, 0.93f, 1f);
    public static readonly Color Sky = new(0.36f, 0.72f, 0.98f, 1f);
    public static readonly Color SkyDeep = new(0.2f, 0.45f, 0.85f, 1f);
    public static readonly Color Coin = new(1f, 0.79f, 0.18f, 1f);
    public static readonly Color CoinShade = new(0.87f, 0.58f, 0.08f, 1f);
    public static readonly Color Go = new(0.25f, 0.82f, 0.45f, 1f);
    public static readonly Color PanelShade = new(0.05f, 0.07f, 0.15f, 0.55f);
    public static readonly Color Pill = new(0.08f, 0.1f, 0.18f, 0.55f);
    public static readonly Color Grass = new(0.56f, 0.84f, 0.35f, 1f);
    public static readonly Color GrassShadow = new(0.36f, 0.66f, 0.24f, 1f);
}
