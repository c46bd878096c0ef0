using System.Numerics;
using KORVEN.Core;
using KORVEN.Engine.Injection;
using KORVEN.Engine.Rendering;
using KORVEN.Player;
using KORVEN.UpgradesShop;

namespace KORVEN;

// Shopping between levels: once per level, early on, when the shop zone is switched on and the
// balance covers a next purchase, the autopilot drives into the zone, lets the shop camera settle,
// taps the cheapest item it can afford, one tap at a time, and goes back to play when nothing more
// is affordable. It gives up on a shop it has not reached within shopBudgetSeconds.
public sealed partial class Autopilot
{
    /// <summary>Seconds from standing in the zone to the first tap, between taps, and after the last before leaving.</summary>
    public float shopSettleSeconds = 1.2f;
    public float shopTapInterval = 0.6f;
    /// <summary>How near the zone's centre the scoop stops to shop.</summary>
    public float shopStandRadius = 0.6f;
    /// <summary>Seconds into a level after which it no longer heads for the shop.</summary>
    public float shopBudgetSeconds = 20f;

    [Inject(Optional = true)] private UpgradesShopController? _shopController = null;
    private object? _shopLevel;
    private bool _shopDone;
    private bool _shopStanding;
    private bool _shopTapped;
    private float _shopLevelStartedAt;
    private float _nextShopTap;
    private UpgradesShopTrigger? _shopZone;
    /// <summary>The scoop volume's reshaped mesh, found once per level.</summary>
    private SkinnedMeshRenderer? _scoopShape;
    private SimpleSaver? _saver;

    private bool TryShop(out Vector2 move)
    {
        move = Vector2.Zero;
        if (!ReferenceEquals(_shopLevel, _level))
        {
            _shopLevel = _level;
            _shopDone = _shopController is null;
            _shopStanding = _shopTapped = false;
            _shopLevelStartedAt = Time.Time;
            // the zone lives in the main scene, switched on or off per level: one walk of the scene per level at most
            if (_shopZone is null || _shopZone.IsDestroyed) _shopZone = RequireHost.Scenes.FindObjectOfType<UpgradesShopTrigger>(includeInactive: true);
        }
        if (_shopDone) return false;
        var zone = _shopZone is { IsActiveAndEnabled: true } on ? on : null;
        var affordable = CheapestAffordable();
        if (affordable < 0 || Time.Time - _shopLevelStartedAt > shopBudgetSeconds)
        {
            // linger a moment after the last tap, so the purchase is seen
            if (_shopTapped && zone is { IsOpen: true } && Time.Time < _nextShopTap) return true;
            _shopDone = true;
            return false;
        }
        if (zone is null) return false; // switched off: maybe it comes on with the level, else the budget ends the wait
        var scoop = _scoop!.Position;
        var centre = zone.Transform.Position;
        if (!_shopStanding)
        {
            if (GroundDistanceSquared(scoop, centre) > shopStandRadius * shopStandRadius)
                return Toward(scoop, centre, out move);
            _shopStanding = true;
            _nextShopTap = Time.Time + shopSettleSeconds;
        }
        // stand in the zone and tap like a thumb would
        var items = zone.shopUI.items;
        if (Time.Time >= _nextShopTap && zone.shopUI.IsShown && affordable < items.Count)
        {
            items[affordable].button.Click();
            _shopTapped = true;
            _nextShopTap = Time.Time + shopTapInterval;
        }
        return true;
    }

    /// <summary>Balls to gather before a run to the hole: more as the bought width and height let the scoop hold more.</summary>
    private int DeliverLoad
    {
        get
        {
            if (_scoopShape is not { IsDestroyed: false } shape) return ballsToDeliver;
            var area = (1f + shape.GetBlendShapeWeight(PlayerUpgrades.WidthBlendShape) / 100f * 0.6f)
                * (1f + shape.GetBlendShapeWeight(PlayerUpgrades.HeightBlendShape) / 100f * 0.6f);
            return (int)MathF.Round(ballsToDeliver * area);
        }
    }

    /// <summary>The upgrade id with the lowest next price the balance covers, or -1.</summary>
    private int CheapestAffordable()
    {
        // kept once found: with several games in one process the lookup walks the scenes
        if (_saver is not { IsDestroyed: false }) _saver = SimpleSaver.For(Host);
        var coins = _saver?.Coins ?? 0;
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
