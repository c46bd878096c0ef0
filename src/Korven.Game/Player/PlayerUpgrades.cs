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
    private int _widthLevel;
    private int _heightLevel;
    // reshapes bake into these instead of new meshes: a collider rebuilds from its mesh when it is
    // assigned again, and a shape built ahead is copied out of its bake at once
    private readonly Dictionary<SkinnedMeshRenderer, Mesh> _colliderMeshes = new(3);
    // each part's next shapes bake into its own mesh, whose arrays then fit every bake
    private readonly Dictionary<SkinnedMeshRenderer, Mesh> _nextShapes = new(3);
    private float[] _nextWeights = [];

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
        if (upgradesCount <= 0) return;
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

    /// <summary>Scoop shapes built ahead as a level starts, nearest first.</summary>
    public const int MaxShapesAhead = 12;

    /// <summary>How many scoop shapes this level's start built ahead.</summary>
    public int ShapesBuiltAhead { get; private set; }

    // every shape purchases can make in this level with the coins at its start, and the next one of
    // each (coins earned in play may pay for it), nearest first: built behind the loading screen, so
    // purchases in play find their shapes made
    private void PrepareReachableShapes()
    {
        var coins = SimpleSaver.For(Host)?.Coins ?? 0;
        var maxWidth = _basicSettings.ScoopWidth.Count;
        var maxHeight = _basicSettings.ScoopHeight.Count;
        var prepared = 0;
        for (var step = 1; step <= maxWidth + maxHeight && prepared < MaxShapesAhead; step++)
            for (var w = _widthLevel; w <= Math.Min(maxWidth, _widthLevel + step) && prepared < MaxShapesAhead; w++)
            {
                var h = _heightLevel + step - (w - _widthLevel);
                if (h > maxHeight || Cost(w, h) is not { } cost) continue;
                var viaWidth = w > _widthLevel && cost - PriceOf(UpgradesShopController.ScoopWidthId, w - 1) <= coins;
                var viaHeight = h > _heightLevel && cost - PriceOf(UpgradesShopController.ScoopHeightId, h - 1) <= coins;
                if (!viaWidth && !viaHeight) continue;
                PrepareShape(w, h);
                prepared++;
            }
        ShapesBuiltAhead = prepared;
    }

    // coins from the levels applied now to width w and height h; null when the shop does not sell that far
    private long? Cost(int width, int height)
    {
        long cost = 0;
        for (var l = _widthLevel; l < width; l++) cost += PriceOf(UpgradesShopController.ScoopWidthId, l);
        for (var l = _heightLevel; l < height; l++) cost += PriceOf(UpgradesShopController.ScoopHeightId, l);
        return cost < int.MaxValue ? cost : null;
    }

    private long PriceOf(int id, int level) => _upgradesShopController.PriceOf(id, level) ?? int.MaxValue;

    private void PrepareNextShapes()
    {
        PrepareShape(_widthLevel + 1, _heightLevel);
        PrepareShape(_widthLevel, _heightLevel + 1);
    }

    // past a list's end a purchase keeps its last entry, which is a shape already built
    private void PrepareShape(int width, int height)
    {
        if (width > _basicSettings.ScoopWidth.Count || height > _basicSettings.ScoopHeight.Count) return;
        PrepareShape(_scoopSkinnedRenderer, width, height);
        PrepareShape(_scoopCapSkinnedRenderer, width, height);
        PrepareShape(_scoopTriggerSkinnedRenderer, width, height);
    }

    private void PrepareShape(SkinnedMeshRenderer renderer, int width, int height)
    {
        if (renderer.Mesh is not { } mesh || renderer.GetComponent<MeshCollider>() is not { } collider) return;
        // the renderer keeps weights only up to the highest one set
        if (_nextWeights.Length != mesh.BlendShapes.Count) _nextWeights = new float[mesh.BlendShapes.Count];
        for (var i = 0; i < _nextWeights.Length; i++) _nextWeights[i] = renderer.GetBlendShapeWeight(i);
        if (!SetNextWeight(WidthBlendShape, _basicSettings.ScoopWidth, width, _widthLevel)) return;
        if (!SetNextWeight(HeightBlendShape, _basicSettings.ScoopHeight, height, _heightLevel)) return;
        var next = Baked(_nextShapes, renderer, " (next)");
        mesh.BakeInto(_nextWeights, next);
        collider.PreparePieces(next);
    }

    // a level not applied yet takes its entry; the applied one keeps the weight the renderer has
    private bool SetNextWeight(int blendShape, List<float> values, int level, int applied)
    {
        if (level == applied || level <= 0) return true;
        if (blendShape >= _nextWeights.Length) return false;
        _nextWeights[blendShape] = values[level - 1];
        return true;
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
