/*
 * Builds the pause menu on its own canvas, adds it to the scene and returns the menu component
 * wired to its card and two buttons. The component sits on the canvas root while the shade, card
 * and buttons hang under one child, so switching that child off hides them all and leaves the menu
 * itself active.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Content;

/// <summary>The pause card: a shade over everything (also the loading screen) with Resume and Quit.</summary>
public static class PauseCardBuilder
{
    /// <summary>
    /// Derived from the loading screen's order (1000 + 100 = 1100) so the card stays above it if
    /// that changes.
    /// </summary>
    public const int SortingOrder = LoadingScreenTemplate.SortingOrder + 100;

    public static UI_PauseMenu Build(Scene scene)
    {
        var (root, _) = UiFactory.ScreenCanvas("PauseCanvas", SortingOrder);
        scene.Add(root);
        root.AddComponent<UI_ClickSound>();
        var shown = UiFactory.Stretched(root, "PauseCard").GameObject;
        // the shade takes every press, so nothing under the card reacts while paused
        shown.AddComponent<Image>().Color = Palette.PanelShade with { A = 0.7f };

        var card = UiFactory.Image(shown, "Card", new Vector2(0.5f, 0.5f), new Vector2(400, 420), Vector2.Zero, Palette.Cream, "Rounded");
        UiFactory.Label(card.GameObject, "Title", "PAUSED", 52, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(360, 90), new Vector2(0, -70));
        var resume = MenuButton(card.GameObject, "ResumeButton", "RESUME", Palette.Go, new Vector2(0, 10));
        resume.IsMainButton = true;
        // Buttons are 96 high and their positions 130 apart, which leaves a gap of 34 between
        // them.
        var quit = MenuButton(card.GameObject, "QuitButton", "QUIT", Palette.Ink with { A = 0.8f }, new Vector2(0, -120));
        UiFactory.Label(card.GameObject, "Hint", "Esc to resume", 22, Palette.Ink with { A = 0.55f }, new Vector2(0.5f, 0f), new Vector2(360, 36), new Vector2(0, 24));

        var menu = root.AddComponent<UI_PauseMenu>();
        menu.pauseCard = shown;
        menu.resumeButton = resume;
        menu.quitButton = quit;
        return menu;
    }

    /// <summary>
    /// The label fills the button's 300 by 96 box and is cream whatever the button's colour, so
    /// pass a colour that cream can be read on.
    /// </summary>
    private static Button MenuButton(GameObject parent, string name, string text, KORVEN.Engine.Color color, Vector2 position)
    {
        var image = UiFactory.Image(parent, name, new Vector2(0.5f, 0.5f), new Vector2(300, 96), position, color, "Rounded");
        UiFactory.Label(image.GameObject, "Label", text, 40, Palette.Cream, new Vector2(0.5f, 0.5f), new Vector2(300, 96), Vector2.Zero);
        return image.GameObject.AddComponent<Button>();
    }
}
