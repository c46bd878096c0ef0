using System.Numerics;
using System.Runtime.InteropServices;

namespace KORVEN.Desktop.Rendering;

/// <summary>One interleaved vertex as the GPU reads it (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct GpuVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;

    /// <summary>RGBA bytes, red in the lowest byte.</summary>
    public uint Color;

    public const int Size = 36;
    public const int NormalOffset = 12;
    public const int UvOffset = 24;
    public const int ColorOffset = 32;

    public static uint PackColor(Engine.Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
