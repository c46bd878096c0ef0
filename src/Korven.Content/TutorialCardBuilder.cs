using System.Numerics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.Content;

/// <summary>
/// A level's tutorial card: a small banner at the top left, beside the coin counter, over the strip
/// beyond the form that the follow camera shows at the top; it fades away once done.
/// </summary>
public static class TutorialCardBuilder
{
    public const int SortingOrder = HudBuilder.HudSortingOrder - 1;
    public static readonly Vector2 CardSize = new(310, 88);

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

        // top left, level with the coin counter: the strip above the form, where nothing is played
        var card = UiFactory.Image(tutorial, "Card", new Vector2(0f, 1f), CardSize, new Vector2(20 + CardSize.X / 2f, -30 - CardSize.Y / 2f), Palette.PanelShade with { A = 0.72f }, "Rounded");
        UiFactory.Label(card.GameObject, "Hint", text, 24, Palette.Cream, new Vector2(0.5f, 0.5f), CardSize - new Vector2(12, 8), Vector2.Zero);
        var shown = tutorial.AddComponent<TutorialCard>();
        shown.group = group;
        return shown;
    }
}
