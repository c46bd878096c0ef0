using KORVEN.Core;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.UpgradesShop;

/// <summary>
/// The shop zone's trigger volume. Closed (panel hidden, shop camera at rest) or open (panel shown,
/// shop camera above the player's). The scoop brings several colliders, so the zone counts the
/// player's colliders inside: it opens on the first to enter and closes when the last one leaves.
/// Every level start closes it and forgets who was inside; it opens again only on the next enter.
/// Its layer meets only the player's layer, so balls never reach it.
/// </summary>
public sealed class UpgradesShopTrigger : Component
{
    public UI_UpgradesShop shopUI = null!;

    private GameCameras? _gameCameras;
    private LevelManager _levelManager = null!;
    private readonly List<Collider> _inside = new(8);
    private bool _warnedNoCameras;

    public bool IsOpen => _inside.Count > 0;

    /// <summary>How many of the player's colliders are inside the zone.</summary>
    public int PlayerCollidersInside => _inside.Count;

    public void Construct(LevelManager levelManager)
    {
        _levelManager = levelManager;
        levelManager.OnLevelStart += AtLevelStarts;
    }

    protected override void Awake()
    {
        GameLayers.SetUpShopZone(RequireHost.Physics.Layers);
        GameObject.Layer = GameLayers.ShopZone;
    }

    protected override void OnDestroy() => _levelManager.OnLevelStart -= AtLevelStarts;

    // switched off (the first level has no shop): whoever was inside is gone for the zone
    protected override void OnDisable()
    {
        if (_inside.Count == 0) return;
        _inside.Clear();
        Close();
    }

    private void AtLevelStarts()
    {
        _inside.Clear();
        _warnedNoCameras = false;
        _gameCameras = _levelManager.LevelContainer?.TryResolve<GameCameras>();
        Close();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.Player || _inside.Contains(other)) return;
        _inside.Add(other);
        if (_inside.Count > 1) return;
        shopUI.ShowUI(true);
        SetShopCamPriority(GameCameras.ShopPriority);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0) return;
        Close();
    }

    private void Close()
    {
        shopUI.ShowUI(false);
        SetShopCamPriority(GameCameras.RestPriority);
    }

    private void SetShopCamPriority(int priority)
    {
        if (_gameCameras is { IsDestroyed: false } cameras)
        {
            cameras.ShopCam.Priority = priority;
            return;
        }
        if (_warnedNoCameras) return;
        _warnedNoCameras = true;
        Log.Warning($"Shop zone '{Name}' has no GameCameras of a running level; the shop camera is left alone.");
    }
}
