using KORVEN.Core;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.UpgradesShop;

namespace KORVEN.Player;

// The scoop shapes purchases can make, built ahead (see the class remarks).
public sealed partial class PlayerUpgrades
{
    // each part's next shapes bake into its own mesh, whose arrays then fit every bake
    private readonly Dictionary<SkinnedMeshRenderer, Mesh> _nextShapes = new(3);
    private float[] _nextWeights = [];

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
}
