using System.Text.Json;
using KORVEN.Core.Settings;
using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Storage;
using KORVEN.UpgradesShop;

namespace KORVEN.Core;

/// <summary>
/// The one component that reads and writes saved progress (coins, the last level passed, the
/// upgrades model) in the host's preference store; the rest of the game reaches it through
/// <see cref="Instance"/>.
/// Lifecycle: Construct (by the container) -> Init on creation, which loads once; later Init calls
/// do nothing. Writers change the fields and call Save themselves; nothing saves implicitly, and
/// a missing key is never written back until the next Save. A save that fails never throws: it is
/// logged once with the path and the reason, the game goes on in memory, the next save tries again,
/// and <see cref="SavesFailing"/> stays true until one succeeds.
/// </summary>
public sealed partial class SimpleSaver : Component
{
    public const string CoinsKey = "Coins";
    public const string LastLevelPassedKey = "LastLevelPassed";
    public const string UpgradesModelKey = "UpgradesModel";

    /// <summary>Where upgrades text that is not JSON is kept ("UpgradesModelDamaged", then "UpgradesModelDamaged2", ...).</summary>
    public const string DamagedUpgradesModelKey = "UpgradesModelDamaged";

    /// <summary>The last saver initialised in this process.</summary>
    public static SimpleSaver? Instance { get; private set; }

    /// <summary>
    /// The saver a host's game uses: <see cref="Instance"/> when it belongs to that host, else the
    /// host's own initialised saver, so a game never reads or pays into another game's save when
    /// several hosts run in one process; null when the host has none yet.
    /// </summary>
    public static SimpleSaver? For(GameHost? host)
    {
        var instance = Instance;
        if (host is null || (instance is not null && !instance.IsDestroyed && instance.Host == host)) return instance;
        return host.Scenes.FindObjectOfType<SimpleSaver>(includeInactive: true) is { _init: true } own ? own : null;
    }

    /// <summary>Virtual index of the last level passed; absent until a level is passed.</summary>
    public int? LastLevelPassed;

    /// <summary>The saved upgrade state; the shop works on this very object.</summary>
    public UpgradesShopModel? UpgradesShopModel;

    private int _coins;
    private bool _init;
    private SO_BasicSettings? _basicSettings;
    // a hole's save between two purchases writes the same model text: it is not made again
    private readonly SavedModelText _modelText = new();

    /// <summary>Makes ahead the saved text of the model with these purchases done (see <see cref="SavedModelText.Prepare"/>).</summary>
    public void PrepareModelText(IReadOnlyList<int> done)
    {
        if (UpgradesShopModel is { } model) _modelText.Prepare(model, done);
    }

    /// <summary>Notified with the new balance on every write of <see cref="Coins"/>.</summary>
    public event Action<int>? OnCoinsValueChanged;

    /// <summary>Adds (or takes away) coins, saturating at the bounds of int instead of wrapping; does not save.</summary>
    public void AddCoins(int amount) => Coins = (int)Math.Clamp((long)_coins + amount, int.MinValue, int.MaxValue);

    /// <summary>The balance. Setting it notifies listeners (even with an unchanged value) but does not save.</summary>
    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            OnCoinsValueChanged?.Invoke(value);
        }
    }

    private IPreferenceStore Prefs => RequireHost.Preferences;

    public void Construct(SO_BasicSettings basicSettings) => _basicSettings = basicSettings;

    protected override void Awake() => Init();

    public void Init()
    {
        if (_init) return;
        if (_basicSettings is null)
            throw new InvalidOperationException($"SimpleSaver on '{Name}' cannot load without SO_BasicSettings; Construct was not called.");
        _init = true;
        Log.Info("SimpleSaver init!");
        Instance = this;
        Load();
        Log.Info($"Coins: {_coins}. LastPassedLevel: {LastLevelPassed}.");
        if (RepairLoadedModel()) Save();
        // the serializer's first run costs tens of milliseconds: spend them here, behind the
        // loading screen, not in the frame the first hole pays
        else _ = _modelText.Of(UpgradesShopModel);
    }

    private void Load()
    {
        var prefs = Prefs;
        if (prefs.HasKey(LastLevelPassedKey)) LastLevelPassed = RepairedLastLevel(prefs.GetInt(LastLevelPassedKey));
        Coins = prefs.HasKey(CoinsKey) ? RepairedCoins(prefs.GetInt(CoinsKey)) : _basicSettings!.PlayerBalanceStartMoney;

        if (prefs.HasKey(UpgradesModelKey))
        {
            UpgradesShopModel = ReadModel(prefs, prefs.GetString(UpgradesModelKey));
        }
        else
        {
            UpgradesShopModel = DefaultModel();
        }
        Log.Info("LOADED PREFS");
    }

    /// <summary>
    /// Mends the loaded model against the price lists of the settings, so the shop always works on a
    /// whole model and a later Save never writes a damaged one back; true when something was mended.
    /// </summary>
    private bool RepairLoadedModel()
    {
        var repairs = new List<string>();
        UpgradesShopModel = UpgradesShopModel.Repaired(UpgradesShopModel, _basicSettings!, repairs);
        if (repairs.Count == 0) return false;
        Log.Error($"The saved UpgradesShopModel was repaired and is saved again: {string.Join("; ", repairs)}.");
        return true;
    }

    private UpgradesShopModel? ReadModel(IPreferenceStore prefs, string json)
    {
        UpgradesShopModel? model;
        try
        {
            model = UpgradesShopModel.FromJson(json);
        }
        catch (JsonException e)
        {
            // Losing the player's upgrades to a crash at start-up is worse than starting the shop
            // afresh; the damaged text stays in the store for whoever wants to repair it.
            var key = DamagedCopyKey(prefs, json);
            prefs.SetString(key, json);
            Log.Error($"UpgradesShopModel text is not valid JSON ({e.Message}); kept it under \"{key}\" and started from the default model.");
            return DefaultModel();
        }
        if (model is null) Log.Error("UpgradesShopModel is NULL!!!");
        return model;
    }

    // the same damaged text found again (no save between two starts) keeps its one copy
    private static string DamagedCopyKey(IPreferenceStore prefs, string json)
    {
        var key = DamagedUpgradesModelKey;
        for (var n = 2; prefs.HasKey(key); n++)
        {
            if (prefs.GetString(key, null!) == json) return key;
            key = DamagedUpgradesModelKey + n;
        }
        return key;
    }

    private UpgradesShopModel DefaultModel()
    {
        var model = new UpgradesShopModel();
        model.SetDefaultValues(_basicSettings!);
        return model;
    }

    /// <summary>Writes all three keys and flushes the store.</summary>
    public void Save()
    {
        if (!_init) throw new InvalidOperationException("Saving to not inited SimpleSaver!");
        var prefs = Prefs;
        if (LastLevelPassed is { } last) prefs.SetInt(LastLevelPassedKey, last);
        prefs.SetInt(CoinsKey, _coins);
        prefs.SetString(UpgradesModelKey, _modelText.Of(UpgradesShopModel));
        Log.Info("SAVING PREFS");
        WriteStore(prefs);
    }

    /// <summary>Deletes every key of the store; the fields keep their values and the next Save writes them again.</summary>
    public void ClearPrefs()
    {
        Log.Warning("CLEARING PLAYER PREFS!!!");
        Prefs.DeleteAll();
    }
}
