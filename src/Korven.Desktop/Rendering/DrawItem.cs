using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>One renderer as the frame draws it.</summary>
public struct DrawItem
{
    public int MeshHandle;
    /// <summary>What the shadow pass draws: the mesh's shadow stand-in, or the mesh itself.</summary>
    public int ShadowMeshHandle;
    public int Triangles;
    public ShaderKind Shader;
    public int Queue;
    public Matrix4x4 World;
    public Vector4 Color;
    public Vector4 Params;
    public Vector3 Center;
    public float Radius;
    /// <summary>The lowest world height of its bounds: how far down a shadow falling on it can reach.</summary>
    public float Bottom;
    public bool CastsShadow;
    public bool Visible;

    public readonly bool Transparent => Queue > ShaderKinds.TransparentQueueStart || ShaderKinds.AlwaysBlended(Shader);
}
