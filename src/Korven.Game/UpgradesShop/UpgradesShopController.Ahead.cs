using System.Globalization;
using KORVEN.Core;

namespace KORVEN.UpgradesShop;

// What a purchase would make, made ahead: its event names once, and the saved texts of the states
// the coins can buy as a level's player registers (behind the loading screen).
public sealed partial class UpgradesShopController
{
    /// <summary>Saved texts made ahead as a level's player registers, nearest first.</summary>
    public const int MaxSavedTextsAhead = SavedModelText.MaxAhead;

    // the saved text of every state the coins can buy, made as the level loads (behind the loading
    // screen): a purchase's save then makes none
    private void PrepareSavedTexts()
    {
        if (Model is not { UpgradesDone: { } done } || SimpleSaver.For(Host) is not { } saver) return;
        var coins = saver.Coins;
        var states = new List<(int[] Levels, long Cost)> { (done.ToArray(), 0) };
        for (var next = 0; next < states.Count && states.Count <= MaxSavedTextsAhead; next++)
        {
            var (levels, cost) = states[next];
            for (var id = 0; id < levels.Length && states.Count <= MaxSavedTextsAhead; id++)
            {
                if (PriceOf(id, levels[id]) is not { } price || cost + price > coins) continue;
                var bought = (int[])levels.Clone();
                bought[id]++;
                if (states.Exists(s => s.Levels.AsSpan().SequenceEqual(bought))) continue;
                states.Add((bought, cost + price));
                saver.PrepareModelText(bought);
            }
        }
    }

    // the event names of every purchase the model sells, made once
    private readonly Dictionary<(int Id, int Level), (string Design, string Custom)> _purchaseEvents = new();

    private (string Design, string Custom) PurchaseEvents(int id, int newLevel)
    {
        if (_purchaseEvents.TryGetValue((id, newLevel), out var names)) return names;
        var level = newLevel.ToString(CultureInfo.InvariantCulture);
        var type = id.ToString(CultureInfo.InvariantCulture);
        return _purchaseEvents[(id, newLevel)] = ($"UserBoughtUpgrade:UpgradeType_{type}:UpgradeLevel_{level}", $"UserBoughtUpgrade_Type{type}_Level{level}");
    }

    private void MakePurchaseEvents(UpgradesShopModel model)
    {
        if (model.Prices is not { } prices) return;
        for (var id = 0; id < prices.Count; id++)
            for (var level = 1; level <= (prices[id]?.Count ?? 0); level++) PurchaseEvents(id, level);
    }
}
