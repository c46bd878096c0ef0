/*
 * Draws one shop row as the panel dictates: SetMaxUpgrades goes first, since it overwrites both
 * the price text and the button state that SetPrice and SetInteractable then fill in.
 */
using KORVEN.Engine;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;

namespace KORVEN.UpgradesShop;

/// <summary>One upgrade in the shop panel: its price or "MAX", its level, and a bought / can't-buy look.</summary>
public sealed class UI_UpgradesShopItem : Component
{
    public const string MaxText = "MAX";

    public Text priceText = null!;
    public Text levelText = null!;
    public Image disabledBackgroundImage = null!;
    public Image levelFrameImage = null!;
    public Button button = null!;
    public Color levelFrameActiveColor = new(0.25f, 0.82f, 0.45f);
    public Color levelFrameInactiveColor = new(0.6f, 0.62f, 0.68f);

    /// <summary>
    /// False only blanks the price and enables the button; with 50 coins and a price of 80, the
    /// caller's later SetInteractable(false) disables it again.
    /// </summary>
    public void SetMaxUpgrades(bool maxUpgrades)
    {
        SetInteractable(!maxUpgrades);
        priceText.Value = maxUpgrades ? MaxText : "";
    }

    public void SetInteractable(bool interactable)
    {
        button.Interactable = interactable;
        disabledBackgroundImage.Enabled = !interactable;
        levelFrameImage.Color = interactable ? levelFrameActiveColor : levelFrameInactiveColor;
    }

    public void SetPrice(string stringPrice) => priceText.Value = stringPrice;

    public void SetLevel(string stringLevel) => levelText.Value = stringLevel;
}
