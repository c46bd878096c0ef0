using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// The frame's spheres as one plain vertex stream: four equal vertices per sphere (centre and radius,
/// colour; toon spheres take no params), the corner taken from the vertex's index in the shader. A batch of spheres is one
/// ordinary indexed draw. Instancing a four-vertex quad is slow on software GL: the driver runs its
/// whole vertex pipeline once per instance, so thousands of balls cost milliseconds in setup alone.
/// Grows by doubling; nothing is allocated in steady play.
/// </summary>
public sealed unsafe class SphereStream : IDisposable
{
    public const uint SphereLocation = 10;
    public const uint ColorLocation = 14;

    /// <summary>Spheres one draw can index with 16-bit indices; longer runs are drawn in parts.</summary>
    public const int MaxPerDraw = 65536 / 4;

    private const int GlFloat = 0x1406;

    private SphereVertex[] _data = new SphereVertex[4 * 1024];
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _gpuCapacity;

    /// <summary>Spheres written this frame.</summary>
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Writes a sphere (centre from the matrix's translation, radius from its first column) and returns its slot.</summary>
    public int Add(in Matrix4x4 world, Vector4 color)
    {
        if ((Count + 1) * 4 > _data.Length) Array.Resize(ref _data, _data.Length * 2);
        var v = new SphereVertex
        {
            Sphere = new Vector4(world.M41, world.M42, world.M43, new Vector3(world.M11, world.M12, world.M13).Length()),
            Color = color,
        };
        var at = Count * 4;
        _data[at] = v;
        _data[at + 1] = v;
        _data[at + 2] = v;
        _data[at + 3] = v;
        return Count++;
    }

    public void Upload()
    {
        if (Count == 0) return;
        if (_vao == 0) CreateArrays();
        Rlgl.EnableVertexArray(_vao);
        if (_gpuCapacity < _data.Length)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _gpuCapacity = _data.Length;
            fixed (SphereVertex* p = _data) _vbo = Rlgl.LoadVertexBuffer(p, _gpuCapacity * SphereVertex.Size, true);
        }
        else
        {
            fixed (SphereVertex* p = _data) Rlgl.UpdateVertexBuffer(_vbo, p, Count * 4 * SphereVertex.Size, 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Draws the spheres in slots [first, first + count) with the bound program; returns the draws made.</summary>
    public int Draw(int first, int count)
    {
        var draws = 0;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        for (var done = 0; done < count; done += MaxPerDraw)
        {
            var n = Math.Min(MaxPerDraw, count - done);
            Point((first + done) * 4 * SphereVertex.Size);
            Rlgl.DrawVertexArrayElements(0, n * 6, null);
            draws++;
        }
        Rlgl.DisableVertexArray();
        return draws;
    }

    private static void Point(int offset)
    {
        Rlgl.SetVertexAttribute(SphereLocation, 4, GlFloat, false, SphereVertex.Size, offset);
        Rlgl.EnableVertexAttribute(SphereLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, SphereVertex.Size, offset + 16);
        Rlgl.EnableVertexAttribute(ColorLocation);
    }

    // the index buffer never changes: every sphere's quad, as two triangles over its four vertices
    private void CreateArrays()
    {
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var indices = new ushort[MaxPerDraw * 6];
        for (var s = 0; s < MaxPerDraw; s++)
        {
            var v = (ushort)(s * 4);
            var i = s * 6;
            indices[i] = v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
        _gpuCapacity = 0;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct SphereVertex
    {
        public Vector4 Sphere;
        public Vector4 Color;

        public const int Size = 32;
    }
}
