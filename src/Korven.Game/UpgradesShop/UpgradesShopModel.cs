using System.Text.Json;
using System.Text.Json.Serialization;
using KORVEN.Core.Settings;

namespace KORVEN.UpgradesShop;

/// <summary>
/// The saved upgrade state, per upgrade id (0 scoop height, 1 scoop width, 2 speed): the purchases
/// made so far and the price of each purchase in turn. Prices are saved with the model, so a player
/// keeps the prices of the day the model was made. Saved as the serializer's compact default form,
/// e.g. {"UpgradesDone":[1,0,2],"Prices":[[10,20],[15],[5,5,5]]}.
/// </summary>
public sealed partial class UpgradesShopModel
{
    // a field saved here must also join SavedModelText's comparison

    /// <summary>Per upgrade id, the number of purchases made: the upgrade's level.</summary>
    [JsonInclude] public List<int>? UpgradesDone;

    /// <summary>Per upgrade id, Prices[id][k] is the price of going from level k to k + 1.</summary>
    [JsonInclude] public List<List<int>>? Prices;

    public void SetDefaultValues(SO_BasicSettings basicSettings)
    {
        // Copies, so the saved model never shares a list with the settings asset.
        Prices = basicSettings.Prices.Select(p => new List<int>(p.Prices)).ToList();
        UpgradesDone = Enumerable.Repeat(0, Prices.Count).ToList();
    }

    public static string ToJson(UpgradesShopModel? model) => JsonSerializer.Serialize(model);

    /// <summary>The model in <paramref name="json"/>; null for empty text or the literal null. Invalid JSON throws <see cref="JsonException"/>.</summary>
    public static UpgradesShopModel? FromJson(string json) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize<UpgradesShopModel>(json);
}
