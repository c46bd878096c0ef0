namespace KORVEN.Desktop.Rendering;

/// <summary>The GPU side of mesh copies: buffers made from chunks and freed by handle.</summary>
public interface IMeshStore
{
    /// <summary>Makes GPU buffers for the chunks; <paramref name="dynamic"/> ones get vertex updates later.</summary>
    int Upload(MeshChunk[] chunks, bool dynamic);

    /// <summary>Replaces the vertices of one chunk of a dynamic copy.</summary>
    void UpdateVertices(int handle, int chunk, GpuVertex[] vertices);

    void Free(int handle);
}
