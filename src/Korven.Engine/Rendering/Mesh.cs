using System.Numerics;

namespace KORVEN.Engine.Rendering;

/// <summary>
/// Triangle mesh data (indexed, counter-clockwise front faces seen from outside) with optional
/// per-vertex colours and blend shapes. <see cref="Version"/> changes whenever the data does, so the
/// window re-uploads only then; <see cref="Released"/> tells it to free its copy.
/// </summary>
public sealed class Mesh
{
    private readonly List<BlendShape> _blendShapes = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Indices { get; set; } = Array.Empty<int>();

    /// <summary>
    /// A cheaper stand-in of the same shape drawn into the shadow map instead of this mesh (null: this
    /// mesh casts its own shadow). Small, numerous things (balls) cast nearly the same shadow with far
    /// fewer triangles. Not used for meshes reshaped by blend shapes.
    /// </summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>
    /// Above 0: this mesh is a sphere of this radius about its origin, and a renderer may draw it as a
    /// quad facing the camera shaded as that sphere (round at any size for four vertices). 0: a mesh
    /// like any other.
    /// </summary>
    public float SphereRadius { get; set; }

    public int Version { get; private set; }
    public bool Released { get; private set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;
    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Axis-aligned bounds of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged() => Version++;

    public void AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        if (deltaVertices.Length != Vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has {deltaVertices.Length} deltas for {Vertices.Length} vertices.");
        if (deltaNormals is not null && deltaNormals.Length != Vertices.Length)
            throw new ArgumentException($"Blend shape '{name}' of mesh '{Name}' has {deltaNormals.Length} normal deltas for {Vertices.Length} vertices.");
        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals));
        Version++;
    }

    /// <summary>Recomputes smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    /// <summary>Index of the blend shape called <paramref name="name"/>, or -1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
            if (_blendShapes[i].Name == name) return i;
        return -1;
    }

    /// <summary>A copy with the blend shapes applied at <paramref name="weights"/> (0 to 100 each) and no blend shapes of its own.</summary>
    public Mesh Bake(IReadOnlyList<float> weights)
    {
        var baked = new Mesh(Name + " (baked)");
        BakeInto(weights, baked);
        return baked;
    }

    /// <summary>
    /// Writes this mesh with its blend shapes applied at <paramref name="weights"/> into <paramref name="target"/>,
    /// reusing the target's arrays when their sizes fit. The target keeps its name and its own blend shapes.
    /// </summary>
    public void BakeInto(IReadOnlyList<float> weights, Mesh target)
    {
        if (ReferenceEquals(target, this)) throw new ArgumentException($"Mesh '{Name}' cannot be baked into itself.", nameof(target));
        var count = Vertices.Length;
        var verts = Fit(target.Vertices, count);
        Array.Copy(Vertices, verts, count);
        var normals = Fit(target.Normals, Normals.Length);
        Array.Copy(Normals, normals, Normals.Length);
        for (var s = 0; s < _blendShapes.Count && s < weights.Count; s++)
        {
            var w = weights[s] / 100f;
            if (w == 0) continue;
            var shape = _blendShapes[s];
            if (shape.DeltaVertices.Length != count)
                throw new InvalidOperationException($"Blend shape '{shape.Name}' of mesh '{Name}' has {shape.DeltaVertices.Length} deltas but the mesh now has {count} vertices.");
            for (var i = 0; i < count; i++) verts[i] += shape.DeltaVertices[i] * w;
            if (shape.DeltaNormals is { } dn && normals.Length == count && dn.Length == count)
                for (var i = 0; i < count; i++) normals[i] += dn[i] * w;
        }
        for (var i = 0; i < normals.Length; i++) if (normals[i].LengthSquared() > 0) normals[i] = Vector3.Normalize(normals[i]);
        target.Vertices = verts;
        target.Normals = normals;
        target.Uvs = CopyOf(Uvs, target.Uvs);
        target.Colors = CopyOf(Colors, target.Colors);
        target.Indices = CopyOf(Indices, target.Indices);
        target.Version++;
    }

    private static T[] Fit<T>(T[] existing, int length) => existing.Length == length ? existing : new T[length];

    private static T[] CopyOf<T>(T[] source, T[] existing)
    {
        var copy = Fit(existing, source.Length);
        Array.Copy(source, copy, source.Length);
        return copy;
    }

    /// <summary>Tells the window to free its copy; the mesh is not drawn again.</summary>
    public void Release()
    {
        Released = true;
        Version++;
    }
}
