using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// A level's tutorial card: a screen banner under the coin counter, above the play (the follow
/// camera keeps the scoop and the balls in the lower part of the screen), fading away once done.
/// </summary>
public static class TutorialCardBuilder
{
    public const int SortingOrder = HudBuilder.HudSortingOrder - 1;

    public static TutorialCard Build(GameObject levelRoot, string text)
    {
        var tutorial = levelRoot.CreateChild("Tutorial");
        tutorial.Tag = LevelUniqueActions.TutorialTag;
        var canvas = tutorial.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        tutorial.AddComponent<CanvasScaler>();
        tutorial.AddComponent<RectTransform>().Stretch();
        var group = tutorial.AddComponent<CanvasGroup>();
        // a card that only informs never takes a press meant for the joystick
        group.BlocksRaycasts = false;

        var card = UiFactory.Image(tutorial, "Card", new Vector2(0.5f, 1f), new Vector2(500, 116), new Vector2(0, -164), Palette.PanelShade with { A = 0.72f }, "Rounded");
        UiFactory.Label(card.GameObject, "Hint", text, 34, Palette.Cream, new Vector2(0.5f, 0.5f), new Vector2(480, 110), Vector2.Zero);
        var shown = tutorial.AddComponent<TutorialCard>();
        shown.group = group;
        return shown;
    }
}
