namespace KORVEN.Desktop.Rendering;

/// <summary>Part of a mesh small enough for 16-bit indices; <see cref="SourceVertex"/> maps each vertex back.</summary>
public sealed class MeshChunk
{
    public MeshChunk(GpuVertex[] vertices, ushort[] indices, int[] sourceVertex)
    {
        Vertices = vertices;
        Indices = indices;
        SourceVertex = sourceVertex;
    }

    public GpuVertex[] Vertices { get; }
    public ushort[] Indices { get; }
    public int[] SourceVertex { get; }
    public int TriangleCount => Indices.Length / 3;
}
