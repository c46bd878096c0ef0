/*
 * Each bake starts again from the mesh's own vertices and normals, adds the weighted deltas of its
 * blend shapes, then brings the normals back to unit length. Results stay in two arrays that the
 * next bake overwrites, or replaces when the size changes, so read them before baking again.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Applies blend-shape weights into arrays it keeps, so a deforming mesh costs no allocation per change
/// (unlike <see cref="Mesh.Bake"/>, whose result it matches).
/// </summary>
public sealed class BlendShapeBaker
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();

    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;

    public void Bake(Mesh mesh, IReadOnlyList<float> weights)
    {
        var n = mesh.Vertices.Length;
        if (_positions.Length != n) { _positions = new Vector3[n]; }
        var hasNormals = mesh.Normals.Length == n;
        // Normals that don't match the vertices one to one are dropped, leaving an empty array.
        if (_normals.Length != (hasNormals ? n : 0)) _normals = new Vector3[hasNormals ? n : 0];
        Array.Copy(mesh.Vertices, _positions, n);
        if (hasNormals) Array.Copy(mesh.Normals, _normals, n);

        var shapes = mesh.BlendShapes;
        for (var s = 0; s < shapes.Count && s < weights.Count; s++)
        {
            // Weights are percentages: 50 adds half of each delta.
            var w = weights[s] / 100f;
            if (w == 0) continue;
            var shape = shapes[s];
            var dv = shape.DeltaVertices;
            for (var i = 0; i < n; i++) _positions[i] += dv[i] * w;
            if (hasNormals && shape.DeltaNormals is { } dn)
                for (var i = 0; i < n; i++) _normals[i] += dn[i] * w;
        }
        for (var i = 0; i < _normals.Length; i++)
            if (_normals[i].LengthSquared() > 0) _normals[i] = Vector3.Normalize(_normals[i]);
    }
}
