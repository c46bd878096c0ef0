using KORVEN.Core;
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
/// created (which applies the saved levels) and leaves it when destroyed. Scoop shapes purchases can
/// make have their collider pieces built ahead (see <see cref="MeshCollider.PreparePieces"/>): at the
/// start every shape the coins can reach in this level and the next of each, after each reshape the
/// next width and next height, so a purchase never decomposes or makes a shape in its frame.
/// </summary>
public sealed partial class PlayerUpgrades : Component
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
    private int _widthLevel;
    private int _heightLevel;
    private int _speedLevel;
    // reshapes bake into these instead of new meshes: a collider rebuilds from its mesh when it is
    // assigned again, and a shape built ahead is copied out of its bake at once
    private readonly Dictionary<SkinnedMeshRenderer, Mesh> _colliderMeshes = new(3);

    public void Construct(SO_BasicSettings basicSettings, UpgradesShopController upgradesShopController)
    {
        _basicSettings = basicSettings;
        _upgradesShopController = upgradesShopController;
    }

    protected override void Awake() => _upgradesShopController.SetPlayerUpgradesRef(this);

    protected override void OnDestroy() => _upgradesShopController.ClearPlayerUpgradesRef(this);

    // the saved levels were applied on registering; the scene is live by now, behind the loading screen
    protected override void Start()
    {
        PrepareScoopParts();
        PrepareReachableShapes();
    }

    public void SetSpeed(int upgradesCount)
    {
        // like the scoop's levels: the shop applies every level after each purchase
        if (upgradesCount <= 0 || upgradesCount == _speedLevel) return;
        _speedLevel = upgradesCount;
        _playerMovement.SetSpeed(ValueFor(_basicSettings.PlayerSpeed, nameof(SO_BasicSettings.PlayerSpeed), upgradesCount, _playerMovement.movementSpeed));
        _stickmanView.SetStickmanUpgradeState(upgradesCount);
    }

    // the shop applies every level after each purchase; only a changed one reshapes the scoop
    public void SetScoopWidth(int upgradesCount) =>
        SetScoopLevel(ref _widthLevel, WidthBlendShape, _basicSettings.ScoopWidth, nameof(SO_BasicSettings.ScoopWidth), upgradesCount);

    public void SetScoopHeight(int upgradesCount) =>
        SetScoopLevel(ref _heightLevel, HeightBlendShape, _basicSettings.ScoopHeight, nameof(SO_BasicSettings.ScoopHeight), upgradesCount);

    private void SetScoopLevel(ref int applied, int blendShape, List<float> values, string listName, int upgradesCount)
    {
        var level = Math.Max(upgradesCount, 0);
        if (level == applied) return;
        applied = level;
        SetScoopShape(blendShape, values, listName, upgradesCount);
    }

    private void SetScoopShape(int blendShape, List<float> values, string listName, int upgradesCount)
    {
        if (upgradesCount <= 0) return;
        var weight = ValueFor(values, listName, upgradesCount, _scoopSkinnedRenderer.GetBlendShapeWeight(blendShape));
        SetWeight(_scoopSkinnedRenderer, blendShape, weight);
        SetWeight(_scoopCapSkinnedRenderer, blendShape, weight);
        SetWeight(_scoopTriggerSkinnedRenderer, blendShape, weight);
        UpdateColliders();
        PrepareNextShapes();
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

    private Mesh ColliderMesh(SkinnedMeshRenderer renderer) => Baked(_colliderMeshes, renderer, " (baked)");

    private static Mesh Baked(Dictionary<SkinnedMeshRenderer, Mesh> meshes, SkinnedMeshRenderer renderer, string suffix)
    {
        if (!meshes.TryGetValue(renderer, out var mesh))
        {
            mesh = new Mesh((renderer.Mesh?.Name ?? renderer.Name) + suffix);
            meshes.Add(renderer, mesh);
        }
        return mesh;
    }

    // what a reshape writes into, made now: the meshes it bakes into, sized by a bake of the shape as it
    // is (not given to the colliders), and the renderers' weights, which grow at their first setting
    private void PrepareScoopParts()
    {
        foreach (var renderer in (ReadOnlySpan<SkinnedMeshRenderer>)[_scoopSkinnedRenderer, _scoopCapSkinnedRenderer, _scoopTriggerSkinnedRenderer])
        {
            if (renderer.Mesh is not { } mesh) continue;
            if (mesh.BlendShapeCount > 0) renderer.SetBlendShapeWeight(0, renderer.GetBlendShapeWeight(0));
            renderer.BakeMesh(ColliderMesh(renderer));
        }
    }

    private void UpdCollider(SkinnedMeshRenderer skinnedMeshRenderer)
    {
        var collider = skinnedMeshRenderer.GetComponent<MeshCollider>();
        if (collider is null)
        {
            Log.Error($"'{skinnedMeshRenderer.Name}' has no MeshCollider to take its reshaped mesh; its collider keeps its shape.");
            return;
        }
        var mesh = ColliderMesh(skinnedMeshRenderer);
        skinnedMeshRenderer.BakeMesh(mesh);
        collider.SharedMesh = mesh; // rebuilds also when it is the mesh it had
    }
}
