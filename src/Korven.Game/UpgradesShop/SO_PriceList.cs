using KORVEN.Engine.Assets;

namespace KORVEN.UpgradesShop;

/// <summary>The price in coins of each successive purchase of one upgrade.</summary>
[AssetMenu("KORVEN/SO/PriceList_SO", "PriceList")]
public sealed class SO_PriceList : SettingsAsset
{
    public List<int> Prices = new();
}
