using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded the first time it is drawn and again only when its
/// Version changes; its copy is freed when the mesh is released, or by <see cref="Sweep"/> (after the
/// scene releases unused assets) when no live renderer uses it. A skinned renderer with blend shapes
/// gets its own copy, re-baked only when its weights (or the mesh) change.
/// </summary>
public sealed class MeshCache
{
    private readonly IMeshStore _store;
    private readonly Dictionary<Mesh, Entry> _shared = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, SkinnedEntry> _skinned = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _dropMeshes = new();
    private readonly List<SkinnedMeshRenderer> _dropSkinned = new();

    private readonly HashSet<Mesh> _liveMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SkinnedMeshRenderer> _liveSkinned = new(ReferenceEqualityComparer.Instance);
    private GameHost? _watched;
    private Mesh? _keep;

    public MeshCache(IMeshStore store) => _store = store;

    /// <summary>
    /// Sweeps whenever <paramref name="host"/> releases unused assets; <paramref name="keep"/> (the
    /// renderer's own quad) is never freed. Watching another host stops watching the first.
    /// </summary>
    public void Watch(GameHost host, Mesh? keep)
    {
        _keep = keep;
        if (_watched == host) return;
        Unwatch();
        _watched = host;
        host.Scenes.UnusedAssetsReleased += OnUnusedAssetsReleased;
    }

    public void Unwatch()
    {
        if (_watched is not null) _watched.Scenes.UnusedAssetsReleased -= OnUnusedAssetsReleased;
        _watched = null;
    }

    private void OnUnusedAssetsReleased()
    {
        if (_watched is null) return;
        _liveMeshes.Clear();
        _liveSkinned.Clear();
        if (_keep is not null) _liveMeshes.Add(_keep);
        SceneGatherer.CollectLive(_watched, _liveMeshes, _liveSkinned);
        Sweep(_liveMeshes, _liveSkinned);
    }

    public int SharedCount => _shared.Count;
    public int SkinnedCount => _skinned.Count;
    public int Uploads { get; private set; }
    public int Frees { get; private set; }

    /// <summary>The uploaded copy of a mesh, uploading it if needed; false when it cannot be drawn.</summary>
    public bool TryGet(Mesh mesh, Logger? log, out MeshInfo info)
    {
        info = default;
        if (_shared.TryGetValue(mesh, out var e))
        {
            if (mesh.Released) { Drop(mesh, e); return false; }
            if (e.Version == mesh.Version) { info = e.Info; return e.Info.Handle >= 0; }
            if (e.Info.Handle >= 0) Free(e.Info.Handle);
        }
        else if (mesh.Released) return false;

        e = new Entry { Version = mesh.Version, Info = Upload(mesh, log, out _) };
        _shared[mesh] = e;
        info = e.Info;
        return info.Handle >= 0;
    }

    /// <summary>The renderer's own deformed copy (its mesh must have blend shapes).</summary>
    public bool TryGetSkinned(SkinnedMeshRenderer renderer, Mesh mesh, Logger? log, out MeshInfo info)
    {
        info = default;
        _skinned.TryGetValue(renderer, out var e);
        if (mesh.Released)
        {
            if (e is not null) DropSkinned(renderer, e);
            return false;
        }
        if (e is not null && (e.Mesh != mesh || e.MeshVersion != mesh.Version))
        {
            DropSkinned(renderer, e);
            e = null;
        }
        if (e is null)
        {
            e = new SkinnedEntry { Mesh = mesh, MeshVersion = mesh.Version, WeightsVersion = int.MinValue };
            e.Info = Upload(mesh, log, out e.Chunks, dynamic: true);
            _skinned[renderer] = e;
        }
        if (e.Info.Handle < 0) return false;
        if (e.WeightsVersion != renderer.WeightsVersion)
        {
            e.WeightsVersion = renderer.WeightsVersion;
            e.Baker.Bake(mesh, renderer.BlendShapeWeights);
            for (var c = 0; c < e.Chunks!.Length; c++)
            {
                var chunk = e.Chunks[c];
                MeshChunker.Fill(mesh, chunk.SourceVertex, e.Baker.Positions, e.Baker.Normals, chunk.Vertices);
                _store.UpdateVertices(e.Info.Handle, c, chunk.Vertices);
            }
        }
        info = e.Info;
        return true;
    }

    /// <summary>Frees every copy whose mesh (or skinned renderer) is not in the live sets.</summary>
    public void Sweep(HashSet<Mesh> liveMeshes, HashSet<SkinnedMeshRenderer> liveSkinned)
    {
        foreach (var (mesh, _) in _shared)
            if (mesh.Released || !liveMeshes.Contains(mesh)) _dropMeshes.Add(mesh);
        foreach (var m in _dropMeshes) Drop(m, _shared[m]);
        _dropMeshes.Clear();

        foreach (var (r, e) in _skinned)
            if (r.IsDestroyed || e.Mesh.Released || !liveSkinned.Contains(r)) _dropSkinned.Add(r);
        foreach (var r in _dropSkinned) DropSkinned(r, _skinned[r]);
        _dropSkinned.Clear();
    }

    /// <summary>Frees copies of skinned renderers that were destroyed; cheap enough to call now and then.</summary>
    public void DropDestroyedSkinned()
    {
        foreach (var (r, _) in _skinned)
            if (r.IsDestroyed) _dropSkinned.Add(r);
        foreach (var r in _dropSkinned) DropSkinned(r, _skinned[r]);
        _dropSkinned.Clear();
    }

    public void Clear()
    {
        foreach (var (_, e) in _shared) if (e.Info.Handle >= 0) Free(e.Info.Handle);
        foreach (var (_, e) in _skinned) if (e.Info.Handle >= 0) Free(e.Info.Handle);
        _shared.Clear();
        _skinned.Clear();
    }

    private MeshInfo Upload(Mesh mesh, Logger? log, out MeshChunk[]? chunks, bool dynamic = false)
    {
        chunks = null;
        if (mesh.Indices.Length == 0 || mesh.Vertices.Length == 0) return new MeshInfo(-1, 0, default, default);
        try
        {
            chunks = MeshChunker.Build(mesh);
        }
        catch (InvalidOperationException e)
        {
            // broken data is reported once per version and the mesh is skipped until it changes
            log?.Error($"Cannot draw mesh '{mesh.Name}': {e.Message}");
            return new MeshInfo(-1, 0, default, default);
        }
        var handle = _store.Upload(chunks, dynamic);
        Uploads++;
        var (min, max) = mesh.Bounds;
        return new MeshInfo(handle, mesh.TriangleCount, min, max);
    }

    private void Drop(Mesh mesh, Entry e)
    {
        if (e.Info.Handle >= 0) Free(e.Info.Handle);
        _shared.Remove(mesh);
    }

    private void DropSkinned(SkinnedMeshRenderer r, SkinnedEntry e)
    {
        if (e.Info.Handle >= 0) Free(e.Info.Handle);
        _skinned.Remove(r);
    }

    private void Free(int handle)
    {
        _store.Free(handle);
        Frees++;
    }

    private sealed class Entry
    {
        public int Version;
        public MeshInfo Info;
    }

    private sealed class SkinnedEntry
    {
        public Mesh Mesh = null!;
        public int MeshVersion;
        public int WeightsVersion;
        public MeshInfo Info;
        public MeshChunk[]? Chunks;
        public readonly BlendShapeBaker Baker = new();
    }
}
