/*
 * Holds the demo's fixed colours, created once and read by DemoScene for its balls, sky, water and
 * island.
 */
using KORVEN.Engine;

namespace KORVEN.Desktop.Demo;

/// <summary>The demo's bright ball colours; the smoke test looks for them in the picture.</summary>
public static class DemoPalette
{
    public static Color Red { get; } = new(0.96f, 0.25f, 0.30f);
    public static Color Orange { get; } = new(1.00f, 0.58f, 0.14f);
    public static Color Yellow { get; } = new(1.00f, 0.85f, 0.18f);
    public static Color Green { get; } = new(0.32f, 0.84f, 0.36f);
    public static Color Blue { get; } = new(0.22f, 0.52f, 1.00f);
    public static Color Purple { get; } = new(0.66f, 0.36f, 0.96f);

    /// <summary>
    /// Must stay below the six colours: static initialisers run in textual order, so above them it
    /// would copy unset values. DemoScene indexes it by i % Count, so ball 7 is Orange.
    /// </summary>
    public static IReadOnlyList<Color> Balls { get; } = new[] { Red, Orange, Yellow, Green, Blue, Purple };

    public static Color Sky { get; } = new(0.56f, 0.83f, 0.97f);
    public static Color Island { get; } = new(0.60f, 0.90f, 0.55f);
    public static Color IslandShade { get; } = new(0.28f, 0.60f, 0.58f, 0.75f);
    public static Color Water { get; } = new(0.30f, 0.66f, 0.95f);
}
