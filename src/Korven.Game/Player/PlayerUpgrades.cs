using KORVEN.Core.Settings;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.UpgradesShop;

namespace KORVEN.Player;

/// <summary>
/// Applies upgrade levels to the level's player: speed to the movement and the stickman's look, scoop
/// width and height to blend shapes 0 and 1 of the scoop, its cap and its ball volume, whose colliders
/// then take the baked shape. Level 0 leaves the template as it is. It registers with the shop when
/// created (which applies the saved levels) and leaves it when destroyed.
/// </summary>
public sealed class PlayerUpgrades : Component
{
    public const int WidthBlendShape = 0;
    public const int HeightBlendShape = 1;

    public PlayerMovement _playerMovement = null!;
    public StickmanView _stickmanView = null!;
    public SkinnedMeshRenderer _scoopSkinnedRenderer = null!;
    public SkinnedMeshRenderer _scoopCapSkinnedRenderer = null!;
    public SkinnedMeshRenderer _scoopTriggerSkinnedRenderer = null!;

    private SO_BasicSettings _basicSettings = null!;
    private UpgradesShopController _upgradesShopController = null!;

    public void Construct(SO_BasicSettings basicSettings, UpgradesShopController upgradesShopController)
    {
        _basicSettings = basicSettings;
        _upgradesShopController = upgradesShopController;
    }

    protected override void Awake() => _upgradesShopController.SetPlayerUpgradesRef(this);

    protected override void OnDestroy() => _upgradesShopController.ClearPlayerUpgradesRef(this);

    public void SetSpeed(int upgradesCount)
    {
        if (upgradesCount <= 0) return;
        _playerMovement.SetSpeed(ValueFor(_basicSettings.PlayerSpeed, nameof(SO_BasicSettings.PlayerSpeed), upgradesCount, _playerMovement.movementSpeed));
        _stickmanView.SetStickmanUpgradeState(upgradesCount);
    }

    public void SetScoopWidth(int upgradesCount) =>
        SetScoopShape(WidthBlendShape, _basicSettings.ScoopWidth, nameof(SO_BasicSettings.ScoopWidth), upgradesCount);

    public void SetScoopHeight(int upgradesCount) =>
        SetScoopShape(HeightBlendShape, _basicSettings.ScoopHeight, nameof(SO_BasicSettings.ScoopHeight), upgradesCount);

    private void SetScoopShape(int blendShape, List<float> values, string listName, int upgradesCount)
    {
        if (upgradesCount <= 0) return;
        var weight = ValueFor(values, listName, upgradesCount, _scoopSkinnedRenderer.GetBlendShapeWeight(blendShape));
        SetWeight(_scoopSkinnedRenderer, blendShape, weight);
        SetWeight(_scoopCapSkinnedRenderer, blendShape, weight);
        SetWeight(_scoopTriggerSkinnedRenderer, blendShape, weight);
        UpdateColliders();
    }

    private void SetWeight(SkinnedMeshRenderer renderer, int blendShape, float weight)
    {
        try
        {
            renderer.SetBlendShapeWeight(blendShape, weight);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error($"PlayerUpgrades on '{Name}' cannot reshape '{renderer.Name}': {e.Message}");
        }
    }

    /// <summary>The value of a level (entry level - 1); past the list's end, its last entry with a warning.</summary>
    private float ValueFor(List<float> values, string listName, int level, float unchanged)
    {
        if (level <= values.Count) return values[level - 1];
        if (values.Count == 0)
        {
            Log.Warning($"SO_BasicSettings.{listName} is empty; upgrade level {level} changes nothing on '{Name}'.");
            return unchanged;
        }
        Log.Warning($"Upgrade level {level} is beyond the {values.Count} entries of SO_BasicSettings.{listName}; its last entry is used.");
        return values[^1];
    }

    private void UpdateColliders()
    {
        UpdCollider(_scoopSkinnedRenderer);
        UpdCollider(_scoopCapSkinnedRenderer);
        UpdCollider(_scoopTriggerSkinnedRenderer);
    }

    private void UpdCollider(SkinnedMeshRenderer skinnedMeshRenderer)
    {
        var collider = skinnedMeshRenderer.GetComponent<MeshCollider>();
        if (collider is null)
        {
            Log.Error($"'{skinnedMeshRenderer.Name}' has no MeshCollider to take its reshaped mesh; its collider keeps its shape.");
            return;
        }
        // a new mesh each time: the one it replaces is left to the collector
        var mesh = skinnedMeshRenderer.BakeMesh();
        collider.SharedMesh = null;
        collider.SharedMesh = mesh;
    }
}
