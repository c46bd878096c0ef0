/*
 * Owns the GL buffers of uploaded meshes and hands out integer handles for them. Upload builds a
 * vertex array, vertex buffer and index buffer for each chunk and keeps them together in one slot,
 * whose index is the handle. UpdateVertices and Free reach the slot through Get, which throws once
 * it has been emptied. Calls need the GL context to be current.
 */
using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>Mesh copies as GL vertex arrays: one interleaved vertex buffer and one 16-bit index buffer per chunk.</summary>
public sealed unsafe class GlMeshStore : IMeshStore
{
    public const uint PositionLocation = 0;
    public const uint UvLocation = 1;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// Indexed by handle; null marks a freed slot, whose index also waits in _freeSlots.
    /// </summary>
    private readonly List<GpuChunk[]?> _meshes = new();
    private readonly Stack<int> _freeSlots = new();

    public int Live { get; private set; }

    public int Upload(MeshChunk[] chunks, bool dynamic)
    {
        var gpu = new GpuChunk[chunks.Length];
        for (var c = 0; c < chunks.Length; c++) gpu[c] = UploadChunk(chunks[c], dynamic);
        Live++;
        // Freed slots are reused first, so a handle must not be kept after Free: the next Upload
        // may return the same number for another mesh.
        if (_freeSlots.Count > 0)
        {
            var slot = _freeSlots.Pop();
            _meshes[slot] = gpu;
            return slot;
        }
        _meshes.Add(gpu);
        return _meshes.Count - 1;
    }

    public void UpdateVertices(int handle, int chunk, GpuVertex[] vertices)
    {
        var c = Get(handle)[chunk];
        // Overwrites from byte 0 without resizing, so the array must not be longer than the one
        // uploaded.
        fixed (GpuVertex* p = vertices) Rlgl.UpdateVertexBuffer(c.Vbo, p, vertices.Length * GpuVertex.Size, 0);
    }

    public void Free(int handle)
    {
        // Get throws on a second Free, before the slot could be pushed twice or Live lowered
        // again.
        foreach (var c in Get(handle))
        {
            Rlgl.UnloadVertexBuffer(c.Vbo);
            Rlgl.UnloadVertexBuffer(c.Ebo);
            Rlgl.UnloadVertexArray(c.Vao);
        }
        _meshes[handle] = null;
        _freeSlots.Push(handle);
        Live--;
    }

    public GpuChunk[] Get(int handle) =>
        _meshes[handle] ?? throw new InvalidOperationException($"Mesh copy {handle} was freed and is still being drawn.");

    public void Clear()
    {
        // Free empties slots but does not remove them, so Count holds still during the loop.
        for (var i = 0; i < _meshes.Count; i++)
            if (_meshes[i] is not null) Free(i);
    }

    private static GpuChunk UploadChunk(MeshChunk chunk, bool dynamic)
    {
        var vao = Rlgl.LoadVertexArray();
        // Bound first because the vertex array records the attribute pointers and the index buffer
        // binding made below.
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (GpuVertex* v = chunk.Vertices) vbo = Rlgl.LoadVertexBuffer(v, chunk.Vertices.Length * GpuVertex.Size, dynamic);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, GpuVertex.Size, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, GpuVertex.Size, GpuVertex.NormalOffset);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(UvLocation, 2, GlFloat, false, GpuVertex.Size, GpuVertex.UvOffset);
        Rlgl.EnableVertexAttribute(UvLocation);
        // Normalized, so a colour byte of 255 reaches the shader as 1.0.
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, GpuVertex.Size, GpuVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(ColorLocation);
        uint ebo;
        fixed (ushort* i = chunk.Indices) ebo = Rlgl.LoadVertexBufferElement(i, chunk.Indices.Length * sizeof(ushort), false);
        // The vertex array is unbound first, so later buffer bindings cannot alter it.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuChunk(vao, vbo, ebo, chunk.Indices.Length);
    }
}
