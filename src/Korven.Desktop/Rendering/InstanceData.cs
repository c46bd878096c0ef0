using System.Numerics;
using System.Runtime.InteropServices;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Per-instance attributes (96 bytes). The row-vector matrix's memory is read by GL as the four
/// columns of the column-vector matrix, so it needs no transpose.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Params;

    public const int Size = 96;
    public const int ColorOffset = 64;
    public const int ParamsOffset = 80;
}
