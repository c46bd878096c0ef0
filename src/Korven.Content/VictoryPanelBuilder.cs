/*
 * Builds the finished-level screen as an inactive tree and returns its root and button; the caller
 * adds the root to a scene. The object names are a contract with VictoryPanelAnimation, whose Pose
 * finds the layout, card and button by name and scales them as the animator runs. The button ends
 * the level through the given LevelManager, which the coin display also receives.
 */
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.Animation;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.UI;

namespace KORVEN.Content;

/// <summary>
/// The victory panel: a shade over the screen and one group, fitted to any window, holding the card
/// (title, stars, the coins the level paid, a line of praise) and under it, apart from every text,
/// the NEXT LEVEL button. On a portrait window the group sits low, so the painted form shows above it.
/// </summary>
public static class VictoryPanelBuilder
{
    public const string LayoutName = "Layout";
    public static readonly Vector2 LayoutSize = new(460, 590);

    public static (GameObject Root, Button Next) Build(LevelManager levelManager, int sortingOrder)
    {
        var (root, canvas) = UiFactory.ScreenCanvas("VictoryPanel", sortingOrder);
        // Made before the other images because Pose fades the one GetComponentInChildren returns,
        // taking it for the shade. Pose also overwrites its alpha, up to 0.55, so the alpha of the
        // palette colour does not last.
        UiFactory.StretchedImage(root, "Shade", Palette.PanelShade);

        // The height of 590 holds the card's 440 at the top and the button's 104 at the bottom,
        // leaving a gap of 46.
        var layout = UiFactory.Rect(root, LayoutName, new Vector2(0.5f, 0f), LayoutSize, Vector2.Zero);
        var fit = layout.GameObject.AddComponent<UI_FitInScreen>();
        fit.rect = layout;
        fit.canvas = canvas;

        // Renaming "Card" or "NextButton" raises no error: Pose skips what it cannot find, and
        // that part would no longer pop in.
        var card = UiFactory.Image(layout.GameObject, "Card", new Vector2(0.5f, 1f), new Vector2(440, 440), new Vector2(0, -220), Palette.Cream, "Rounded");
        UiFactory.Image(card.GameObject, "Ribbon", new Vector2(0.5f, 1f), new Vector2(380, 96), new Vector2(0, -58), Palette.Coin, "Rounded");
        UiFactory.Label(card.GameObject, "Title", "LEVEL COMPLETE!", 36, Palette.Ink, new Vector2(0.5f, 1f), new Vector2(380, 96), new Vector2(0, -58));
        // The middle star is larger (92 against 72) and sits 12 higher than its neighbours at x
        // -100 and 100.
        for (var i = 0; i < 3; i++)
            UiFactory.Image(card.GameObject, $"Star{i + 1}", new Vector2(0.5f, 1f), new Vector2(i == 1 ? 92 : 72, i == 1 ? 92 : 72),
                new Vector2((i - 1) * 100, i == 1 ? -170 : -182), Palette.Coin, "Star");

        var coins = UiFactory.Image(card.GameObject, "Coins", new Vector2(0.5f, 0f), new Vector2(230, 70), new Vector2(0, 150), Palette.Ink with { A = 0.85f }, "Rounded");
        // Same size as the coin but 3 lower and drawn first, so only a thin rim shows beneath it.
        UiFactory.Image(coins.GameObject, "CoinShade", new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(40, -3), Palette.CoinShade, "Circle");
        UiFactory.Image(coins.GameObject, "Coin", new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(40, 0), Palette.Coin, "Circle");
        UiFactory.Label(coins.GameObject, "CoinMark", "$", 30, Palette.CoinShade, new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(40, 0));
        var paid = UiFactory.Label(coins.GameObject, "Paid", "+0", 40, Palette.Cream, new Vector2(0f, 0.5f), new Vector2(150, 60), new Vector2(145, 0), TextAlignment.MiddleLeft);
        var shownCoins = coins.GameObject.AddComponent<UI_VictoryCoins>();
        shownCoins.label = paid;
        shownCoins.levelManager = levelManager;

        UiFactory.Label(card.GameObject, "Subtitle", "Every hole is full", 28, Palette.Ink with { A = 0.7f }, new Vector2(0.5f, 0f), new Vector2(400, 50), new Vector2(0, 62));

        var buttonImage = UiFactory.Image(layout.GameObject, "NextButton", new Vector2(0.5f, 0f), new Vector2(320, 104), new Vector2(0, 52), Palette.Go, "Rounded");
        UiFactory.Label(buttonImage.GameObject, "Label", "NEXT LEVEL", 40, Palette.Cream, new Vector2(0.5f, 0.5f), new Vector2(320, 104), Vector2.Zero);
        var next = buttonImage.GameObject.AddComponent<Button>();
        next.IsMainButton = true;
        next.OnClick.AddListener(() => levelManager.EndLevel(true));

        var animator = root.AddComponent<Animator>();
        animator.Controller = VictoryPanelAnimation.Controller();
        root.AddComponent<UI_VictoryPanel>().animator = animator;
        // Deactivated last, once the animator has its controller and the panel component its
        // animator.
        root.SetActive(false);
        return (root, next);
    }
}
