using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>What the renderer needs to know about an uploaded mesh.</summary>
public readonly record struct MeshInfo(int Handle, int Triangles, Vector3 BoundsMin, Vector3 BoundsMax)
{
    public Vector3 Center => (BoundsMin + BoundsMax) * 0.5f;
    public float Radius => (BoundsMax - BoundsMin).Length() * 0.5f;
}
