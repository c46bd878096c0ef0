/*
 * Assembles the interface of a scene as three separate roots: the HUD canvas with coins and save
 * notice, the joystick canvas, and the victory panel that VictoryPanelBuilder makes. Build adds
 * them to the scene, links the last two into UI_MainUI and returns the parts in a Hud record. The
 * private helpers take a parent canvas and attach both the images and the component that works
 * with them.
 */
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine;
using KORVEN.Engine.Animation;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Content;

/// <summary>The HUD of the main scene: coin counter, joystick canvas and victory panel.</summary>
public static class HudBuilder
{
    /// <summary>
    /// The joystick ranks lowest at 5 and the victory panel highest at 20, with the HUD between
    /// them.
    /// </summary>
    public const int HudSortingOrder = 10;
    public const int JoystickSortingOrder = 5;
    public const int VictorySortingOrder = 20;

    /// <summary>
    /// Root is the HUD canvas alone: the joystick and the victory panel hang under roots of their
    /// own, so removing Root does not take them along.
    /// </summary>
    public sealed record Hud(GameObject Root, UI_MainUI MainUI, Joystick Joystick, Button NextButton, UI_MoneyPanel MoneyPanel);

    public static Hud Build(Scene scene, LevelManager levelManager)
    {
        var (root, _) = UiFactory.ScreenCanvas("HUD", HudSortingOrder);
        scene.Add(root);
        var mainUI = root.AddComponent<UI_MainUI>();
        var money = BuildMoneyPanel(root);
        BuildSaveNotice(root);

        var (joystickRoot, joystickCanvas) = UiFactory.ScreenCanvas("JoystickCanvas", JoystickSortingOrder);
        scene.Add(joystickRoot);
        var joystick = BuildJoystick(joystickRoot);
        Player.JoystickHintBuilder.Build(joystickRoot, joystick);

        var (victoryRoot, next) = VictoryPanelBuilder.Build(levelManager, VictorySortingOrder);
        scene.Add(victoryRoot);

        // Linked last, because mainUI is created before the victory root and the joystick canvas
        // exist.
        mainUI.winUI = victoryRoot;
        mainUI.joystickCanvas = joystickCanvas;
        return new Hud(root, mainUI, joystick, next, money);
    }

    private static UI_MoneyPanel BuildMoneyPanel(GameObject canvas)
    {
        var pill = UiFactory.Image(canvas, "MoneyPanel", new Vector2(1f, 1f), new Vector2(190, 64), new Vector2(-115, -62), Palette.Pill, "Rounded");
        UiFactory.Image(pill.GameObject, "CoinShade", new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(36, -3), Palette.CoinShade, "Circle");
        UiFactory.Image(pill.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(36, 0), Palette.Coin, "Circle");
        UiFactory.Label(pill.GameObject, "CoinMark", "$", 30, Palette.CoinShade, new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(36, 0));
        var label = UiFactory.Label(pill.GameObject, "Coins", "0", 38, Palette.Cream, new Vector2(0f, 0.5f), new Vector2(120, 60), new Vector2(126, 0), TextAlignment.MiddleLeft);
        var panel = pill.GameObject.AddComponent<UI_MoneyPanel>();
        panel.textLabel = label;
        return panel;
    }

    // small and out of the way, under the coins it is about: the top left belongs to the levels' tutorial cards
    private static void BuildSaveNotice(GameObject canvas)
    {
        // With offsets measured to the centres, the coin pill ends 94 below the top edge (62 + 32)
        // and this one starts at 100 (128 - 28), a gap of 6.
        var pill = UiFactory.Image(canvas, "SaveNotice", new Vector2(1f, 1f), new Vector2(190, 56), new Vector2(-115, -128), Palette.Pill with { A = 0.8f }, "Rounded");
        UiFactory.Image(pill.GameObject, "Mark", new Vector2(0f, 0.5f), new Vector2(26, 26), new Vector2(22, 0), Palette.Coin, "Circle");
        UiFactory.Label(pill.GameObject, "MarkText", "!", 20, Palette.Ink, new Vector2(0f, 0.5f), new Vector2(26, 26), new Vector2(22, 0));
        // The break depends on the exact words "not being": Replace returns the text unchanged
        // without them, so rewording the notice can lose the second line.
        UiFactory.Label(pill.GameObject, "Text", UI_SaveNotice.NoticeText.Replace("not being", "not\nbeing"), 17, Palette.Cream, new Vector2(0f, 0.5f), new Vector2(146, 50), new Vector2(113, 0), TextAlignment.MiddleLeft);
        canvas.AddComponent<UI_SaveNotice>().notice = pill.GameObject;
    }

    private static Joystick BuildJoystick(GameObject canvas)
    {
        // the zone that takes presses: the lower two thirds of the screen
        var zone = UiFactory.Stretched(canvas, "JoystickZone");
        zone.AnchorMax = new Vector2(1f, 0.68f);
        var joystick = zone.GameObject.AddComponent<Joystick>();
        var background = UiFactory.Image(zone.GameObject, "Background", new Vector2(0.5f, 0.25f), new Vector2(210, 210), Vector2.Zero, Palette.Cream with { A = 0.35f }, "Circle");
        var handle = UiFactory.Image(background.GameObject, "Handle", new Vector2(0.5f, 0.5f), new Vector2(96, 96), Vector2.Zero, Palette.Cream with { A = 0.9f }, "Circle");
        // Half of the background's 210, so the two numbers have to change together.
        joystick.Radius = 105f;
        joystick.Background = background.RectTransform;
        joystick.Handle = handle.RectTransform;
        return joystick;
    }
}
