using KORVEN.Core.Settings;

namespace KORVEN.UpgradesShop;

// Saved models are checked against the settings once, when they are loaded: a damaged or stale
// model is mended towards the default model, keeping every part that is still valid.
public sealed partial class UpgradesShopModel
{
    /// <summary>
    /// <paramref name="model"/> made valid for the upgrades of <paramref name="basicSettings"/> (one
    /// price list and one level per upgrade, no negative price, 0 &lt;= level &lt;= prices): missing or
    /// damaged parts are taken from the default model, levels are clamped into their price list, and
    /// lists beyond the settings' upgrades are dropped. Each mend is described in <paramref name="repairs"/>;
    /// a valid model comes back as the same object with no repairs.
    /// </summary>
    public static UpgradesShopModel Repaired(UpgradesShopModel? model, SO_BasicSettings basicSettings, List<string> repairs)
    {
        var defaults = new UpgradesShopModel();
        defaults.SetDefaultValues(basicSettings);
        if (model is null)
        {
            repairs.Add("the model was missing; the default model was used");
            return defaults;
        }
        var count = defaults.Prices!.Count;
        model.Prices = RepairedPrices(model.Prices, defaults.Prices, repairs);
        model.UpgradesDone ??= Missing(new List<int>(), "UpgradesDone", repairs);
        var levels = model.UpgradesDone;
        if (levels.Count > count)
        {
            repairs.Add($"UpgradesDone had {levels.Count} entries for {count} upgrades; the extra entries were dropped");
            levels.RemoveRange(count, levels.Count - count);
        }
        if (levels.Count < count)
        {
            repairs.Add($"UpgradesDone had {levels.Count} entries for {count} upgrades; the missing upgrades start at level 0");
            while (levels.Count < count) levels.Add(0);
        }
        for (var id = 0; id < count; id++)
        {
            var max = model.Prices[id].Count;
            if (levels[id] < 0)
            {
                repairs.Add($"upgrade {id} had level {levels[id]}; it is now 0");
                levels[id] = 0;
            }
            else if (levels[id] > max)
            {
                repairs.Add($"upgrade {id} had level {levels[id]} above its {max} prices; it is now {max}");
                levels[id] = max;
            }
        }
        return model;
    }

    private static List<List<int>> RepairedPrices(List<List<int>>? saved, List<List<int>> defaults, List<string> repairs)
    {
        if (saved is null)
        {
            repairs.Add("Prices was missing; the prices of the settings were used");
            return defaults;
        }
        var count = defaults.Count;
        if (saved.Count > count)
        {
            repairs.Add($"Prices had {saved.Count} lists for {count} upgrades; the extra lists were dropped");
            saved.RemoveRange(count, saved.Count - count);
        }
        for (var id = 0; id < count; id++)
        {
            if (id >= saved.Count)
            {
                repairs.Add($"Prices had no list for upgrade {id}; the settings' list was used");
                saved.Add(defaults[id]);
            }
            else if (saved[id] is null)
            {
                repairs.Add($"the price list of upgrade {id} was missing; the settings' list was used");
                saved[id] = defaults[id];
            }
            else if (saved[id].Exists(p => p < 0))
            {
                repairs.Add($"the price list of upgrade {id} had a negative price; the settings' list was used");
                saved[id] = defaults[id];
            }
        }
        return saved;
    }

    private static List<int> Missing(List<int> replacement, string member, List<string> repairs)
    {
        repairs.Add($"{member} was missing; every upgrade starts at level 0");
        return replacement;
    }
}
