using KORVEN.Engine.SceneGraph;
namespace KORVEN.Engine.Rendering;

/// <summary>A mesh drawn with its blend shapes applied at the weights set here (0 to 100).</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    [DesignerSet] private float[] _weights = Array.Empty<float>();

    public int WeightsVersion { get; private set; }

    public float GetBlendShapeWeight(int index) => index < _weights.Length ? _weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        var count = Mesh?.BlendShapeCount ?? 0;
        if (index < 0 || index >= count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Mesh '{Mesh?.Name}' on '{Name}' has {count} blend shapes.");
        if (_weights.Length < count) Array.Resize(ref _weights, count);
        _weights[index] = weight;
        WeightsVersion++;
    }

    public IReadOnlyList<float> BlendShapeWeights => _weights;

    /// <summary>The mesh as currently deformed, as a new mesh.</summary>
    public Mesh BakeMesh() => (Mesh ?? throw new InvalidOperationException($"'{Name}' has no mesh to bake.")).Bake(_weights);

    /// <summary>Writes the mesh as currently deformed into <paramref name="target"/>.</summary>
    public void BakeMesh(Mesh target) => (Mesh ?? throw new InvalidOperationException($"'{Name}' has no mesh to bake.")).BakeInto(_weights, target);

}
