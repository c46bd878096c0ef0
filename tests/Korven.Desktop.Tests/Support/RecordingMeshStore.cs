using KORVEN.Desktop.Rendering;

namespace KORVEN.Desktop.Tests.Support;

/// <summary>A mesh store that keeps what it is asked to do, for checking the cache without a GPU.</summary>
public sealed class RecordingMeshStore : IMeshStore
{
    private int _next;

    public Dictionary<int, MeshChunk[]> Live { get; } = new();
    public List<int> Freed { get; } = new();
    public List<(int Handle, int Chunk, GpuVertex[] Vertices)> Updates { get; } = new();
    public int Uploads { get; private set; }

    public int Upload(MeshChunk[] chunks, bool dynamic)
    {
        Uploads++;
        Live[_next] = chunks;
        return _next++;
    }

    public void UpdateVertices(int handle, int chunk, GpuVertex[] vertices)
    {
        if (!Live.ContainsKey(handle)) throw new InvalidOperationException($"update of freed copy {handle}");
        Updates.Add((handle, chunk, (GpuVertex[])vertices.Clone()));
    }

    public void Free(int handle)
    {
        if (!Live.Remove(handle)) throw new InvalidOperationException($"copy {handle} freed twice");
        Freed.Add(handle);
    }
}
