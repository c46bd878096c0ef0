/*
 * Checks a mesh's indices, then builds chunks whose vertices are numbered from zero. Build makes
 * one chunk when all vertices fit; otherwise it walks the triangles, with Local numbering vertices
 * as they are first met and Flush closing a chunk when the next triangle might not fit. Fill
 * writes the vertex data through the source map, and callers can run it again with other positions
 * and normals without rebuilding the indices.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Turns engine mesh data into GPU chunks: 16-bit indices (raylib draws elements as unsigned shorts), so
/// a mesh with more vertices is split; each triangle's winding is reversed to match the mirrored view
/// (see <see cref="ViewMath"/>). Missing normals read as up, missing colours as white.
/// </summary>
public static class MeshChunker
{
    /// <summary>
    /// With 65535 vertices the highest index is 65534, which fits in a ushort.
    /// </summary>
    public const int MaxChunkVertices = 65535;

    public static MeshChunk[] Build(Mesh mesh, int maxChunkVertices = MaxChunkVertices)
    {
        var src = mesh.Indices;
        var vertexCount = mesh.Vertices.Length;
        // The cast to uint turns a negative index into a huge one, so one comparison catches both
        // ends.
        for (var i = 0; i < src.Length; i++)
            if ((uint)src[i] >= (uint)vertexCount)
                throw new InvalidOperationException($"Mesh '{mesh.Name}' has index {src[i]} at {i} but only {vertexCount} vertices.");
        if (src.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {src.Length} indices, not a whole number of triangles.");

        // The source map is the identity here, so vertices that no triangle uses are kept; the
        // split path below drops them.
        if (vertexCount <= maxChunkVertices)
        {
            var identity = new int[vertexCount];
            for (var i = 0; i < identity.Length; i++) identity[i] = i;
            var indices = new ushort[src.Length];
            for (var t = 0; t < src.Length; t += 3)
            {
                indices[t] = (ushort)src[t];
                // Swapping the last two corners reverses the winding: 0, 1, 2 becomes 0, 2, 1.
                indices[t + 1] = (ushort)src[t + 2];
                indices[t + 2] = (ushort)src[t + 1];
            }
            return new[] { new MeshChunk(Fill(mesh, identity), indices, identity) };
        }

        var chunks = new List<MeshChunk>();
        var map = new Dictionary<int, int>();
        var sources = new List<int>();
        var chunkIndices = new List<ushort>();
        for (var t = 0; t < src.Length; t += 3)
        {
            // Counts the corners not yet in this chunk. A new vertex repeated within the triangle
            // counts twice, which can only flush early, never late.
            var fresh = (map.ContainsKey(src[t]) ? 0 : 1) + (map.ContainsKey(src[t + 1]) ? 0 : 1) + (map.ContainsKey(src[t + 2]) ? 0 : 1);
            // Flushing before any corner is added keeps a triangle whole: 65534 vertices plus 2
            // fresh exceed 65535, so it starts the next chunk. The limit must be at least 3.
            if (sources.Count + fresh > maxChunkVertices) Flush();
            chunkIndices.Add(Local(src[t]));
            chunkIndices.Add(Local(src[t + 2]));
            chunkIndices.Add(Local(src[t + 1]));
        }
        // Emits the last, partly filled chunk.
        Flush();
        return chunks.ToArray();

        ushort Local(int v)
        {
            if (!map.TryGetValue(v, out var local))
            {
                local = sources.Count;
                map[v] = local;
                sources.Add(v);
            }
            return (ushort)local;
        }

        void Flush()
        {
            // Skips empty chunks, as when the mesh has no triangles.
            if (chunkIndices.Count == 0) return;
            var s = sources.ToArray();
            chunks.Add(new MeshChunk(Fill(mesh, s), chunkIndices.ToArray(), s));
            map.Clear();
            sources.Clear();
            chunkIndices.Clear();
        }
    }

    private static GpuVertex[] Fill(Mesh mesh, int[] sources)
    {
        var v = new GpuVertex[sources.Length];
        Fill(mesh, sources, mesh.Vertices, mesh.Normals, v);
        return v;
    }

    /// <summary>Writes vertices of <paramref name="sources"/> using the given positions and normals (the baked ones for blend shapes).</summary>
    public static void Fill(Mesh mesh, int[] sources, Vector3[] positions, Vector3[] normals, GpuVertex[] into)
    {
        // An attribute array counts only if its length matches the positions; otherwise the
        // default is used for the whole mesh.
        var hasNormals = normals.Length == positions.Length;
        var hasUvs = mesh.Uvs.Length == positions.Length;
        var hasColors = mesh.Colors.Length == positions.Length;
        for (var i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            into[i].Position = positions[s];
            into[i].Normal = hasNormals ? normals[s] : Vector3.UnitY;
            into[i].Uv = hasUvs ? mesh.Uvs[s] : Vector2.Zero;
            into[i].Color = hasColors ? GpuVertex.PackColor(mesh.Colors[s]) : 0xFFFFFFFFu;
        }
    }
}
