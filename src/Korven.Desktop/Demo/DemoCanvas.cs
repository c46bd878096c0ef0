/*
 * Builds the demo's user interface as one tree of objects under a canvas root and adds that root
 * to the scene. The bar and ring are nested in darker backing images, then handed to a Filler on
 * the root. The joystick is a component on its own zone, and gets the transforms of its base and
 * handle once those images exist.
 */
using System.Numerics;
using KORVEN.Content;
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Desktop.Demo;

/// <summary>The demo's screen canvas: the title, a bar and a ring filled by <see cref="Filler"/>, and a joystick that always shows.</summary>
public static class DemoCanvas
{
    public static void Build(Scene scene)
    {
        var (root, _) = UiFactory.ScreenCanvas("DemoCanvas", 0);
        scene.Add(root);
        UiFactory.Label(root, "Title", "KORVEN", 76, Color.White, new Vector2(0.5f, 1f), new Vector2(520, 100), new Vector2(0, -100));
        UiFactory.Label(root, "Subtitle", "engine demo", 26, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 1f), new Vector2(520, 40), new Vector2(0, -160));

        var track = UiFactory.Image(root, "BarTrack", new Vector2(0.5f, 0f), new Vector2(300, 26), new Vector2(0, 60), new Color(0.1f, 0.14f, 0.25f, 0.5f), "Rounded");
        // Same size as its track and centred on it, so the part not yet filled shows the track
        // behind.
        var bar = UiFactory.Image(track.GameObject, "Bar", new Vector2(0.5f, 0.5f), new Vector2(300, 26), Vector2.Zero, DemoPalette.Yellow, "Rounded");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;

        var ringBack = UiFactory.Image(root, "RingBack", new Vector2(1f, 0f), new Vector2(110, 110), new Vector2(-80, 90), new Color(0.1f, 0.14f, 0.25f, 0.5f), "Circle");
        // Diameters 110, 96 and 54 nest: the backing shows as a rim 7 wide, and the hub leaves a
        // coloured band (96 - 54) / 2 = 21 wide.
        var ring = UiFactory.Image(ringBack.GameObject, "Ring", new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero, DemoPalette.Red, "Circle");
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        UiFactory.Image(ringBack.GameObject, "Hub", new Vector2(0.5f, 0.5f), new Vector2(54, 54), Vector2.Zero, Color.White, "Circle");

        var filler = root.AddComponent<Filler>();
        filler.Bar = bar;
        filler.Ring = ring;

        var zone = UiFactory.Rect(root, "JoystickZone", new Vector2(0f, 0f), new Vector2(220, 220), new Vector2(130, 150));
        var joystick = zone.GameObject.AddComponent<Joystick>();
        joystick.HideWhenReleased = false;
        joystick.Radius = 70f;
        var background = UiFactory.Image(zone.GameObject, "Base", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero, new Color(1f, 1f, 1f, 0.35f), "Circle");
        // The handle is a child of the base, so its zero offset means the middle of the base.
        var handle = UiFactory.Image(background.GameObject, "Handle", new Vector2(0.5f, 0.5f), new Vector2(68, 68), Vector2.Zero, new Color(1f, 1f, 1f, 0.9f), "Circle");
        joystick.Background = background.RectTransform;
        joystick.Handle = handle.RectTransform;
    }
}
