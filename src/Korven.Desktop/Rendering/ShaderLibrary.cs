/*
 * Reads shader sources from one folder, expands their includes and links them into ShaderProgram
 * objects, all inside the constructor, so a finished library holds each program ready to use.
 * Compile builds every source pair twice, with and without the INSTANCED define, and Get and
 * DepthFor only choose between the results. The library owns the GPU programs: Dispose walks All
 * and unloads them. Construction and disposal both call raylib, so a window with its GL context
 * must exist at both times.
 */
using System.Text;
using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Compiles the scene shaders from Assets/Shaders: every kind in a one-object and an instanced
/// variant (the INSTANCED define), plus the shadow casters' depth shader. A shader that fails to
/// compile is an error naming the file; raylib logs the compiler's message. Sphere casters have their
/// own depth shader (a round outline facing the light).
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    /// <summary>
    /// Indexed by the numeric value of ShaderKind, so the kinds must run from 0 to
    /// ShaderKinds.Count - 1 without gaps.
    /// </summary>
    private readonly ShaderProgram[] _single = new ShaderProgram[ShaderKinds.Count];
    private readonly ShaderProgram[] _instanced = new ShaderProgram[ShaderKinds.Count];

    public ShaderLibrary(string folder)
    {
        Folder = folder;
        for (var k = 0; k < ShaderKinds.Count; k++)
        {
            var vs = Read(ShaderKinds.VertexFile((ShaderKind)k));
            var file = ShaderKinds.FragmentFile((ShaderKind)k);
            var fs = Read(file);
            _single[k] = Compile(vs, fs, file, instanced: false);
            _instanced[k] = Compile(vs, fs, file, instanced: true);
        }
        var depthVs = Read("depth.vs");
        var depthFs = Read("depth.fs");
        Depth = Compile(depthVs, depthFs, "depth.fs", instanced: false);
        DepthInstanced = Compile(depthVs, depthFs, "depth.fs", instanced: true);
        var sphereVs = Read("depth_sphere.vs");
        var sphereFs = Read("depth_sphere.fs");
        DepthSphere = Compile(sphereVs, sphereFs, "depth_sphere.fs", instanced: false);
        DepthSphereInstanced = Compile(sphereVs, sphereFs, "depth_sphere.fs", instanced: true);
    }

    public string Folder { get; }
    public ShaderProgram Depth { get; }
    public ShaderProgram DepthInstanced { get; }
    public ShaderProgram DepthSphere { get; }
    public ShaderProgram DepthSphereInstanced { get; }

    /// <summary>The shadow casters' program for items of this kind.</summary>
    public ShaderProgram DepthFor(ShaderKind kind, bool instanced) => kind == ShaderKind.ToonSphere
        ? instanced ? DepthSphereInstanced : DepthSphere
        : instanced ? DepthInstanced : Depth;

    /// <summary>
    /// ShaderProgram defines no equality of its own, so this compares references: only this
    /// library's own depth programs match.
    /// </summary>
    public bool IsDepth(ShaderProgram p) => p == Depth || p == DepthInstanced || p == DepthSphere || p == DepthSphereInstanced;

    public ShaderProgram Get(ShaderKind kind, bool instanced) => instanced ? _instanced[(int)kind] : _single[(int)kind];

    /// <summary>
    /// Dispose frees exactly what is listed here, so a program added to the class must be appended
    /// too, and only once.
    /// </summary>
    public IEnumerable<ShaderProgram> All => _single.Concat(_instanced).Append(Depth).Append(DepthInstanced).Append(DepthSphere).Append(DepthSphereInstanced);

    public void Dispose()
    {
        foreach (var p in All) Raylib.UnloadShader(p.Shader);
    }

    /// <summary>
    /// Includes are expanded recursively, and each name is resolved against Folder, not against the
    /// including file. A missing include therefore throws the same exception as a missing shader.
    /// </summary>
    private string Read(string file)
    {
        var path = Path.Combine(Folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"Shader file '{file}' is missing from '{Folder}'.", path);
        var sb = new StringBuilder();
        foreach (var line in File.ReadAllLines(path))
        {
            var t = line.Trim();
            // The prefix #include " is 10 characters long, so [10..^1] leaves just the name:
            // #include "a.glsl" gives a.glsl.
            if (t.StartsWith("#include \"", StringComparison.Ordinal) && t.EndsWith('"'))
                sb.AppendLine(Read(t[10..^1]));
            else
                sb.AppendLine(line);
        }
        return sb.ToString();
    }

    /// <summary>Puts the variant's define right after the #version line.</summary>
    public static string WithDefine(string source, string? define)
    {
        if (define is null) return source;
        // GLSL wants #version ahead of any other code, so the define goes on the second line. For
        // "#version 330\n" end is 12, and the slice up to 13 keeps the line break.
        var end = source.IndexOf('\n');
        if (!source.StartsWith("#version", StringComparison.Ordinal) || end < 0)
            return $"#define {define}\n{source}";
        return source[..(end + 1)] + $"#define {define}\n" + source[(end + 1)..];
    }

    private static ShaderProgram Compile(string vs, string fs, string name, bool instanced)
    {
        var define = instanced ? "INSTANCED" : null;
        var shader = Raylib.LoadShaderFromMemory(WithDefine(vs, define), WithDefine(fs, define));
        // raylib can hand back its default shader when compiling fails, so testing for id 0 alone
        // would let a broken shader through.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader '{name}'{(instanced ? " (instanced)" : "")} did not compile; the compiler's message is in the log above.");
        return new ShaderProgram(shader, name);
    }
}
