using KORVEN.Engine.Assets;
using KORVEN.UpgradesShop;

namespace KORVEN.Core.Settings;

/// <summary>Loading-screen timing, the level list, starting coins, upgrade prices and upgrade curves.</summary>
[AssetMenu("KORVEN/SO/BasicSettings_SO", "BasicSettings")]
public sealed class SO_BasicSettings : SettingsAsset
{
    /// <summary>Seconds of a full fade-in of the loading screen.</summary>
    [Range(0, 3)] public float LoadingScreenFadeInDuration = 0.3f;

    /// <summary>Seconds of a full fade-out of the loading screen.</summary>
    [Range(0, 3)] public float LoadingScreenFadeOutDuration = 0.5f;

    public bool EnablePhases = true;
    public bool LoadAppStartScene;
    public LevelsLoadingMode LevelsLoadingMode = LevelsLoadingMode.Scenes;

    /// <summary>The levels in play order, indexed by the real level index.</summary>
    public List<SO_Level> GameLevels = new();

    public int PlayerBalanceStartMoney;

    /// <summary>One price list per upgrade id: 0 scoop height, 1 scoop width, 2 speed.</summary>
    public List<SO_PriceList> Prices = new();

    /// <summary>Per upgrade level, entry k serving level k + 1.</summary>
    public List<float> ScoopHeight = new();
    public List<float> ScoopWidth = new();
    public List<float> PlayerSpeed = new();

    protected override string? Validate()
    {
        // After the first round the list repeats from its second entry, so one level cannot wrap.
        if (GameLevels.Count < 2)
            return $"GameLevels holds {GameLevels.Count} level(s); at least 2 are needed, because play repeats from the second level after the last.";
        var emptyLevel = GameLevels.IndexOf(null!);
        if (emptyLevel >= 0) return $"GameLevels[{emptyLevel}] names no level.";
        var emptyPrices = Prices.IndexOf(null!);
        if (emptyPrices >= 0) return $"Prices[{emptyPrices}] names no price list.";

        // A purchasable level without a value would have nothing to apply to the player.
        var curves = new[] { (nameof(ScoopHeight), ScoopHeight), (nameof(ScoopWidth), ScoopWidth), (nameof(PlayerSpeed), PlayerSpeed) };
        for (var id = 0; id < Math.Min(Prices.Count, curves.Length); id++)
        {
            var (name, values) = curves[id];
            if (values.Count < Prices[id].Prices.Count)
                return $"{name} holds {values.Count} value(s) but {Prices[id].AssetName} sells {Prices[id].Prices.Count} level(s).";
        }
        return null;
    }
}
