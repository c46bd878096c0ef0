using System.Globalization;
using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Services;
using KORVEN.Player;

namespace KORVEN.UpgradesShop;

/// <summary>
/// The shop's logic in the main scene. It works on the saver's own model, taken on its first frame or
/// on first use, whichever comes first. A level's player registers through
/// <see cref="SetPlayerUpgradesRef"/> and gets the saved levels at once; the saved texts of the states
/// its coins can buy are then made ahead, so a purchase in play formats nothing.
/// A purchase, in this order: coins taken, level raised, the design event and the custom event
/// reported, progress saved, the effect spawned at the boots (speed only), the panel and the player
/// updated. Without a live player the purchase and the save still happen; the player part is skipped.
/// </summary>
public sealed partial class UpgradesShopController : Component
{
    public const int ScoopHeightId = 0;
    public const int ScoopWidthId = 1;
    public const int SpeedId = 2;
    public const string MaxUpgradesMessage = "Can not upgrade - max upgrades already done!";
    public const string TooPoorMessage = "You are to poor for that.";
    /// <summary>How high above the boots, and how far towards the camera, the purchase effect appears.</summary>
    public static readonly Vector3 EffectLift = new(0f, 0.3f, 0f);

    public UI_UpgradesShop uiView = null!;
    public GameObject? poofParticles;
    private PlayerUpgrades? _playerUpgrades { get; set; }
    public UpgradesShopModel? model;
    private Camera? _mainCam;
    [Inject] private PlatformServices _services = null!;

    /// <summary>The applier of the current level's player, or null when none is alive.</summary>
    public PlayerUpgrades? PlayerUpgrades => _playerUpgrades is { IsDestroyed: false } p ? p : null;

    /// <summary>The saver's model (loaded on first use).</summary>
    public UpgradesShopModel? Model => model ??= LoadModel();

    public void Construct(Camera mainCam) => _mainCam = mainCam;

    protected override void Awake() => uiView.OnUpgradeButtonPressed += AtUpgradeButtonPressed;

    protected override void OnDestroy() => uiView.OnUpgradeButtonPressed -= AtUpgradeButtonPressed;

    protected override void Start()
    {
        MakePuffs();
        if (Model is { } m)
        {
            uiView.SetModel(m);
            MakePurchaseEvents(m);
        }
        uiView.UpdateView();
    }

    public void SetPlayerUpgradesRef(PlayerUpgrades playerUpgrades)
    {
        _playerUpgrades = playerUpgrades;
        UpdatePlayerViewAndStats();
        PrepareSavedTexts();
    }

    /// <summary>Forgets the player when it is the registered one (a destroyed level's player).</summary>
    public void ClearPlayerUpgradesRef(PlayerUpgrades playerUpgrades)
    {
        if (ReferenceEquals(_playerUpgrades, playerUpgrades)) _playerUpgrades = null;
    }

    /// <summary>The level of an upgrade in the model; 0 for an id the model does not hold.</summary>
    public int LevelOf(int id) => Model?.UpgradesDone is { } done && id >= 0 && id < done.Count ? done[id] : 0;

    /// <summary>The price of the next purchase of an upgrade, or null at its maximum or for an unknown id.</summary>
    public int? NextPrice(int id) => PriceOf(id, LevelOf(id));

    /// <summary>The price of going from <paramref name="level"/> to the next level of an upgrade, or null past its maximum or for an unknown id.</summary>
    public int? PriceOf(int id, int level)
    {
        if (Model?.Prices is not { } prices || id < 0 || id >= prices.Count || prices[id] is not { } list) return null;
        return level >= 0 && level < list.Count ? list[level] : null;
    }

    private UpgradesShopModel? LoadModel()
    {
        var saver = SimpleSaver.For(Host);
        if (saver is null)
        {
            Log.Error($"UpgradesShopController on '{Name}' found no initialised SimpleSaver; the shop has no model yet.");
            return null;
        }
        return saver.UpgradesShopModel;
    }

    private void UpdateUIView() => uiView.UpdateView();

    private void UpdatePlayerViewAndStats()
    {
        if (PlayerUpgrades is not { } player) return;
        player.SetScoopHeight(LevelOf(ScoopHeightId));
        player.SetScoopWidth(LevelOf(ScoopWidthId));
        player.SetSpeed(LevelOf(SpeedId));
    }

    private void UpdateAllViews()
    {
        UpdateUIView();
        UpdatePlayerViewAndStats();
    }

    private void AtUpgradeButtonPressed(int id)
    {
        var saver = SimpleSaver.For(Host);
        if (Model is not { UpgradesDone: { } done, Prices: { } allPrices } || saver is null)
        {
            Log.Error($"UpgradesShopController on '{Name}' has no shop model; upgrade {id} was not bought.");
            return;
        }
        if (id < 0 || id >= allPrices.Count || id >= done.Count)
        {
            Log.Warning($"Upgrade id {id} is not one of the shop's {Math.Min(allPrices.Count, done.Count)} upgrades; nothing was bought.");
            return;
        }
        var prices = allPrices[id];
        var level = done[id];
        if (level >= prices.Count)
        {
            Log.Warning(MaxUpgradesMessage);
            return;
        }
        var price = prices[level];
        if (saver.Coins < price)
        {
            Log.Info(TooPoorMessage);
            return;
        }
        saver.Coins -= price;
        done[id] = level + 1;
        var (design, custom) = PurchaseEvents(id, level + 1);
        _services.ProgressionAnalytics.DesignEvent(design);
        _services.EventAnalytics.ReportEvent(custom);
        saver.Save();
        if (id == SpeedId) SpawnPurchaseEffect();
        UpdateAllViews();
        GameSounds.Play(RequireHost, GameSounds.Chime);
    }

    private void SpawnPurchaseEffect()
    {
        if (poofParticles is null || PlayerUpgrades is not { } player) return;
        var boots = player.GetComponentInChildren<StickmanBoots>(includeInactive: true);
        if (boots is null)
        {
            Log.Warning($"The player '{player.Name}' has no StickmanBoots; the purchase effect is not shown.");
            return;
        }
        var b = boots.Transform.Position;
        var toCamera = _mainCam is null ? Vector3.Zero : _mainCam.Transform.Position - b;
        var distance = toCamera.Length();
        var direction = distance > 0.00001f ? toCamera / distance : Vector3.Zero;
        ShowPuff(b + direction + EffectLift);
    }
}
