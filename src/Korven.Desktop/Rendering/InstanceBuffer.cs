using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// One dynamic vertex buffer holding every instance of the frame, filled on the CPU and uploaded once;
/// a batch points the instance attributes at its own range. Grows by doubling.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    public const uint TransformLocation = 10;
    public const uint ColorLocation = 14;
    public const uint ParamsLocation = 15;
    private const int GlFloat = 0x1406;

    private InstanceData[] _data = new InstanceData[1024];
    private uint _vbo;
    private int _gpuCapacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public ref InstanceData AddRef()
    {
        if (Count == _data.Length) Array.Resize(ref _data, _data.Length * 2);
        return ref _data[Count++];
    }

    public void Upload()
    {
        if (Count == 0) return;
        if (_gpuCapacity < Count)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _gpuCapacity = Math.Max(_data.Length, Count);
            fixed (InstanceData* p = _data) _vbo = Rlgl.LoadVertexBuffer(p, _gpuCapacity * InstanceData.Size, true);
            Rlgl.DisableVertexBuffer();
            return;
        }
        fixed (InstanceData* p = _data) Rlgl.UpdateVertexBuffer(_vbo, p, Count * InstanceData.Size, 0);
    }

    /// <summary>With the mesh's vertex array bound: points the instance attributes at instances from <paramref name="first"/>.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        var offset = first * InstanceData.Size;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(TransformLocation + c, 4, GlFloat, false, InstanceData.Size, offset + (int)c * 16);
            Rlgl.EnableVertexAttribute(TransformLocation + c);
            Rlgl.SetVertexAttributeDivisor(TransformLocation + c, 1);
        }
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, InstanceData.Size, offset + InstanceData.ColorOffset);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttributeDivisor(ColorLocation, 1);
        Rlgl.SetVertexAttribute(ParamsLocation, 4, GlFloat, false, InstanceData.Size, offset + InstanceData.ParamsOffset);
        Rlgl.EnableVertexAttribute(ParamsLocation);
        Rlgl.SetVertexAttributeDivisor(ParamsLocation, 1);
    }

    /// <summary>Leaves the mesh's vertex array as it was, so one-object draws never read instance data.</summary>
    public static void Unbind()
    {
        for (uint l = TransformLocation; l <= ParamsLocation; l++) Rlgl.DisableVertexAttribute(l);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _gpuCapacity = 0;
    }
}
