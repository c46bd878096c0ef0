using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.Injection;
using KORVEN.UpgradesShop;

namespace KORVEN;

// Shopping between levels: once per level, early on, when the shop zone is switched on and the
// balance covers a next purchase, the autopilot drives into the zone, lets the shop camera settle,
// taps the cheapest item it can afford, one tap at a time, and goes back to play when nothing more
// is affordable. It gives up on a shop it has not reached within shopBudgetSeconds.
public sealed partial class Autopilot
{
    /// <summary>Seconds from standing in the zone to the first tap, and between taps.</summary>
    public float shopSettleSeconds = 0.8f;
    public float shopTapInterval = 0.4f;
    /// <summary>Seconds into a level after which it no longer heads for the shop.</summary>
    public float shopBudgetSeconds = 20f;

    [Inject(Optional = true)] private UpgradesShopController? _shopController = null;
    private object? _shopLevel;
    private bool _shopDone;
    private float _shopLevelStartedAt;
    private float _nextShopTap;

    private bool TryShop(out Vector2 move)
    {
        move = Vector2.Zero;
        if (!ReferenceEquals(_shopLevel, _level))
        {
            _shopLevel = _level;
            _shopDone = _shopController is null;
            _shopLevelStartedAt = Time.Time;
        }
        if (_shopDone) return false;
        if (Time.Time - _shopLevelStartedAt > shopBudgetSeconds || CheapestAffordable() < 0)
        {
            _shopDone = true;
            return false;
        }
        var zone = RequireHost.Scenes.FindObjectOfType<UpgradesShopTrigger>();
        if (zone is null) return false; // switched off: maybe it comes on with the level, else the budget ends the wait
        if (!zone.IsOpen)
        {
            _nextShopTap = Time.Time + shopSettleSeconds;
            return Toward(_scoop!.Position, zone.Transform.Position, out move);
        }
        // stand in the zone and tap like a thumb would
        var items = zone.shopUI.items;
        if (Time.Time >= _nextShopTap && zone.shopUI.IsShown && CheapestAffordable() is var id && id < items.Count)
        {
            items[id].button.Click();
            _nextShopTap = Time.Time + shopTapInterval;
        }
        return true;
    }

    /// <summary>The upgrade id with the lowest next price the balance covers, or -1.</summary>
    private int CheapestAffordable()
    {
        var coins = SimpleSaver.Instance?.Coins ?? 0;
        var best = -1;
        var bestPrice = int.MaxValue;
        var count = _shopController!.Model?.Prices?.Count ?? 0;
        for (var id = 0; id < count; id++)
            if (_shopController.NextPrice(id) is { } price && price <= coins && price < bestPrice)
            {
                best = id;
                bestPrice = price;
            }
        return best;
    }
}
