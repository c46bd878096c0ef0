using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;
using KORVEN.UpgradesShop;

namespace KORVEN.Content;

/// <summary>
/// The shop panel: a card at the top of the screen (clear of the thumb's joystick area below) with
/// one item per upgrade id: an icon badge, the upgrade's name, a level pill whose colour says whether
/// it can be bought, and the price tag. The whole item is its buy button. Its canvas sorts above
/// the joystick's, so presses on the items reach the buttons.
/// </summary>
public static class ShopPanelBuilder
{
    public const int SortingOrder = 15;
    public static readonly Vector2 ItemSize = new(156, 224);
    /// <summary>The card and its ribbon, which stands out above the card's top.</summary>
    public static readonly Vector2 LayoutSize = new(520, 334);
    public static readonly Color FrameInactive = new(0.62f, 0.64f, 0.7f);
    public static readonly Color CardColor = new(0.12f, 0.15f, 0.27f, 1f);
    public static readonly Color DisabledShade = new(0.3f, 0.33f, 0.42f, 0.5f);

    private static readonly (string Name, Color Badge)[] Looks =
    {
        ("HEIGHT", new Color(0.36f, 0.72f, 0.98f)),
        ("WIDTH", new Color(1f, 0.42f, 0.5f)),
        ("SPEED", new Color(0.62f, 0.45f, 1f)),
    };

    public static UI_UpgradesShop Build(Scene scene)
    {
        var (root, canvas) = UiFactory.ScreenCanvas("UpgradesShopPanel", SortingOrder);
        // fitted below the coin counter on any window, never over the middle where the stickman stands
        var layout = UiFactory.Rect(root, "Layout", new Vector2(0.5f, 1f), LayoutSize, Vector2.Zero);
        var fit = layout.GameObject.AddComponent<UI_FitInScreen>();
        fit.rect = layout;
        fit.canvas = canvas;
        fit.topMargin = 100f;
        fit.portraitHeightShare = 0.4f;
        fit.landscapeHeightShare = 0.3f;
        var card = UiFactory.Image(layout.GameObject, "Card", new Vector2(0.5f, 0f), new Vector2(520, 300), new Vector2(0, 150), CardColor, "Rounded");
        UiFactory.Image(card.GameObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(300, 64), new Vector2(0, -4), Palette.Coin, "Rounded");
        UiFactory.Label(card.GameObject, "Title", "UPGRADES", 34, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(300, 64), new Vector2(0, -4));

        var panel = root.AddComponent<UI_UpgradesShop>();
        panel.canvas = canvas;
        for (var id = 0; id < Looks.Length; id++)
            panel.items.Add(BuildItem(card.GameObject, id, new Vector2((id - 1) * (ItemSize.X + 10), -20)));
        scene.Add(root); // last: in a live scene it wakes at once
        return panel;
    }

    private static UI_UpgradesShopItem BuildItem(GameObject card, int id, Vector2 position)
    {
        var (name, badgeColor) = Looks[id];
        var back = UiFactory.Image(card, $"Item{id}", new Vector2(0.5f, 0.5f), ItemSize, position, Palette.Cream, "Rounded");
        var go = back.GameObject;
        var badge = UiFactory.Image(go, "Badge", new Vector2(0.5f, 1f), new Vector2(84, 84), new Vector2(0, -52), badgeColor, "Circle");
        BuildIcon(badge.GameObject, id);
        UiFactory.Label(go, "Name", name, 24, Palette.Ink, new Vector2(0.5f, 0.5f), new Vector2(150, 30), new Vector2(0, 6));
        var frame = UiFactory.Image(go, "LevelFrame", new Vector2(0.5f, 0.5f), new Vector2(128, 32), new Vector2(0, -28), Palette.Go, "Rounded");
        var level = UiFactory.Label(frame.GameObject, "Level", "LEVEL 0", 20, Palette.Cream, new Vector2(0.5f, 0.5f), new Vector2(128, 32), Vector2.Zero);
        var tag = UiFactory.Image(go, "PriceTag", new Vector2(0.5f, 0f), new Vector2(136, 48), new Vector2(0, 34), Palette.Coin, "Rounded");
        var price = UiFactory.Label(tag.GameObject, "Price", "", 28, Palette.Ink, new Vector2(0.5f, 0.5f), new Vector2(136, 48), Vector2.Zero);
        // last child: drawn over the whole item while it cannot be bought
        var shade = UiFactory.Image(go, "Disabled", new Vector2(0.5f, 0.5f), ItemSize, Vector2.Zero, DisabledShade, "Rounded");
        shade.RaycastTarget = false;

        var item = go.AddComponent<UI_UpgradesShopItem>();
        item.priceText = price;
        item.levelText = level;
        item.levelFrameImage = frame;
        item.disabledBackgroundImage = shade;
        item.button = go.AddComponent<Button>();
        item.levelFrameActiveColor = Palette.Go;
        item.levelFrameInactiveColor = FrameInactive;
        return item;
    }

    /// <summary>Arrows up and down for height, left and right for width, a fast-forward for speed.</summary>
    private static void BuildIcon(GameObject badge, int id)
    {
        var c = new Vector2(0.5f, 0.5f);
        var ink = Palette.Cream;
        switch (id)
        {
            case 0:
                UiFactory.Image(badge, "Up", c, new Vector2(38, 22), new Vector2(0, 20), ink, "TriangleUp");
                UiFactory.Image(badge, "Stem", c, new Vector2(12, 24), Vector2.Zero, ink);
                UiFactory.Image(badge, "Down", c, new Vector2(38, 22), new Vector2(0, -20), ink, "TriangleDown");
                break;
            case 1:
                UiFactory.Image(badge, "Left", c, new Vector2(22, 38), new Vector2(-20, 0), ink, "TriangleLeft");
                UiFactory.Image(badge, "Stem", c, new Vector2(24, 12), Vector2.Zero, ink);
                UiFactory.Image(badge, "Right", c, new Vector2(22, 38), new Vector2(20, 0), ink, "TriangleRight");
                break;
            default:
                UiFactory.Image(badge, "Back", c, new Vector2(26, 38), new Vector2(-12, 0), ink, "TriangleRight");
                UiFactory.Image(badge, "Front", c, new Vector2(26, 38), new Vector2(14, 0), ink, "TriangleRight");
                break;
        }
    }
}
