/*
 * Looks up a shader's uniform locations once, at construction, so that drawing code can set values
 * without searching by name. The static setters take one of those locations and write to whichever
 * program is bound at that moment, so the right program must be enabled first. It holds the shader
 * handle but does not unload it; ShaderLibrary does that for the programs it compiles.
 */
using System.Numerics;
using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>A linked shader with the uniform locations the renderer sets.</summary>
public sealed unsafe class ShaderProgram
{
    public ShaderProgram(Shader shader, string name)
    {
        Shader = shader;
        Name = name;
        // A lookup gives -1 when the linked shader has no such active uniform, which is normal:
        // one set of names serves all shaders, and the setters skip negative locations.
        ViewProj = Raylib.GetShaderLocation(shader, "matViewProj");
        LightMatrix = Raylib.GetShaderLocation(shader, "matLight");
        Model = Raylib.GetShaderLocation(shader, "matModel");
        ObjectColor = Raylib.GetShaderLocation(shader, "objectColor");
        ObjectParams = Raylib.GetShaderLocation(shader, "objectParams");
        LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        CameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        ShadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        OutlineCut = Raylib.GetShaderLocation(shader, "outlineCut");
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public string Name { get; }
    public int ViewProj { get; }
    public int LightMatrix { get; }
    public int Model { get; }
    public int ObjectColor { get; }
    public int ObjectParams { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int CameraPos { get; }
    public int ShadowMap { get; }
    public int ShadowParams { get; }
    public int OutlineCut { get; }

    /// <summary>The frame whose shared uniforms were last set on this program.</summary>
    public long FrameStamp { get; set; } = -1;

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    public static void SetVec3(int location, Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetVec4(int location, Vector4 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetFloat(int location, float v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetInt(int location, int v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Sets a row-vector matrix; GL gets its transpose.</summary>
    public static void SetMatrix(int location, Matrix4x4 m)
    {
        // ToGl moves a translation from the bottom row (M41, M42, M43) to the last column (M14,
        // M24, M34), where column-vector shader maths expects it.
        if (location >= 0) Rlgl.SetUniformMatrix(location, ViewMath.ToGl(m));
    }
}
