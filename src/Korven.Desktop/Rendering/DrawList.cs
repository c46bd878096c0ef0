using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// The frame's items, put in drawing order and cut into batches. Order: render queue first; opaque
/// items then by shader and mesh (so equal ones sit together), transparent ones back to front. With
/// batching on, a run of items of one queue, shader and mesh is one batch; with it off, every item is
/// its own. Shadow casters get their own order, by mesh (spheres apart: they cast through their own shader). Arrays grow but are never reallocated in
/// steady play.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private ulong[] _keys = new ulong[256];
    private int[] _order = new int[256];
    private ulong[] _shadowKeys = new ulong[256];
    private int[] _shadowOrder = new int[256];
    private DrawBatch[] _batches = new DrawBatch[256];
    private DrawBatch[] _shadowBatches = new DrawBatch[256];

    public int Count { get; private set; }
    public int OrderCount { get; private set; }
    public int BatchCount { get; private set; }
    public int ShadowOrderCount { get; private set; }
    public int ShadowBatchCount { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);
    public ReadOnlySpan<int> Order => _order.AsSpan(0, OrderCount);
    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, BatchCount);
    public ReadOnlySpan<int> ShadowOrder => _shadowOrder.AsSpan(0, ShadowOrderCount);
    public ReadOnlySpan<DrawBatch> ShadowBatches => _shadowBatches.AsSpan(0, ShadowBatchCount);

    public ref DrawItem this[int index] => ref _items[index];

    public void Clear()
    {
        Count = 0;
        OrderCount = 0;
        BatchCount = 0;
        ShadowOrderCount = 0;
        ShadowBatchCount = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == _items.Length) Grow();
        _items[Count] = default;
        return ref _items[Count++];
    }

    /// <summary>Sorts the visible items and the shadow casters, and cuts both into batches.</summary>
    public void Build(bool batching, Vector3 cameraPosition)
    {
        OrderCount = 0;
        ShadowOrderCount = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var it = ref _items[i];
            if (it.Visible)
            {
                _keys[OrderCount] = SortKey(in it, i, cameraPosition);
                _order[OrderCount++] = i;
            }
            if (it.CastsShadow)
            {
                _shadowKeys[ShadowOrderCount] = ((ulong)(uint)it.ShadowMeshHandle << 25) | (it.Shader == ShaderKind.ToonSphere ? 1UL << 24 : 0) | (uint)(i & 0xFFFFFF);
                _shadowOrder[ShadowOrderCount++] = i;
            }
        }
        Array.Sort(_keys, _order, 0, OrderCount);
        Array.Sort(_shadowKeys, _shadowOrder, 0, ShadowOrderCount);

        BatchCount = 0;
        for (var s = 0; s < OrderCount;)
        {
            ref var first = ref _items[_order[s]];
            var e = s + 1;
            if (batching)
                while (e < OrderCount && SameBatch(in first, in _items[_order[e]])) e++;
            _batches[BatchCount++] = new DrawBatch(s, e - s, first.Transparent);
            s = e;
        }

        ShadowBatchCount = 0;
        for (var s = 0; s < ShadowOrderCount;)
        {
            ref var first = ref _items[_shadowOrder[s]];
            var e = s + 1;
            if (batching)
                while (e < ShadowOrderCount && SameShadowBatch(in first, in _items[_shadowOrder[e]])) e++;
            _shadowBatches[ShadowBatchCount++] = new DrawBatch(s, e - s, false);
            s = e;
        }
    }

    // spheres cast through their own depth shader
    private static bool SameShadowBatch(in DrawItem a, in DrawItem b) =>
        a.ShadowMeshHandle == b.ShadowMeshHandle && (a.Shader == ShaderKind.ToonSphere) == (b.Shader == ShaderKind.ToonSphere);

    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        a.MeshHandle == b.MeshHandle && a.Shader == b.Shader && a.Queue == b.Queue && a.Transparent == b.Transparent;

    private static ulong SortKey(in DrawItem it, int index, Vector3 cameraPosition)
    {
        var queue = (ulong)Math.Clamp(it.Queue, 0, 0xFFFF) << 48;
        var low = (ulong)(index & 0xFFFFF);
        if (!it.Transparent)
            return queue | ((ulong)it.Shader << 44) | ((ulong)((uint)it.MeshHandle & 0xFFFFFF) << 20) | low;
        // far ones first: invert the (positive, so monotonic) float bits of the distance
        var distance = Vector3.DistanceSquared(it.Center, cameraPosition);
        var bits = BitConverter.SingleToUInt32Bits(distance) >> 5;
        return queue | (1UL << 47) | ((ulong)(0x07FFFFFFu - bits) << 20) | low;
    }

    private void Grow()
    {
        var n = _items.Length * 2;
        Array.Resize(ref _items, n);
        Array.Resize(ref _keys, n);
        Array.Resize(ref _order, n);
        Array.Resize(ref _shadowKeys, n);
        Array.Resize(ref _shadowOrder, n);
        Array.Resize(ref _batches, n);
        Array.Resize(ref _shadowBatches, n);
    }
}
