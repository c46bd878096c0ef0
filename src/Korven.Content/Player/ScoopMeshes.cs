using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content.Player;

/// <summary>
/// The scoop's three meshes in the scoop's own space (forward +Z, floor at y = 0): the curved blade,
/// the cap along its top edge and the ball volume in front of it. Each carries the same two blend
/// shapes, so the three keep fitting each other at any weights: "Width" (shape 0) stretches along X
/// and "Height" (shape 1) along Y, by <see cref="StretchAtFullWeight"/> of the base size at weight 100.
/// </summary>
public static class ScoopMeshes
{
    public const int WidthShape = 0;
    public const int HeightShape = 1;
    public const string WidthShapeName = "Width";
    public const string HeightShapeName = "Height";
    public const float StretchAtFullWeight = 0.6f;

    public const float HalfWidth = 1.2f;
    public const float Height = 0.62f;
    public const float Bottom = 0.02f;
    public const float Thickness = 0.09f;
    /// <summary>How far the wing tips reach ahead of the blade's middle.</summary>
    public const float WingSweep = 0.38f;
    public const float CapDepth = 0.3f;
    public const float CapThickness = 0.06f;
    public const float VolumeDepth = 0.95f;

    private const int Segments = 18;

    /// <summary>Z of the blade's front face at <paramref name="x"/>: a shallow bowl open to the front.</summary>
    public static float FrontZ(float x)
    {
        var u = x / HalfWidth;
        return WingSweep * u * u;
    }

    public static Mesh Blade()
    {
        var b = new SolidBuilder();
        // a bent slab: front face on the bowl, back face Thickness behind it
        b.Sweep(Segments, -HalfWidth, HalfWidth,
            x => new Vector3(x, Bottom, FrontZ(x) - Thickness),
            x => new Vector3(x, Height, FrontZ(x)));
        return b.Build("Scoop");
    }

    /// <summary>A brim along the top edge that overhangs the mouth, so a heap of balls cannot roll over the blade.</summary>
    public static Mesh Cap()
    {
        var b = new SolidBuilder();
        b.Sweep(Segments, -HalfWidth - 0.03f, HalfWidth + 0.03f,
            x => new Vector3(x, Height, FrontZ(x) - Thickness - 0.02f),
            x => new Vector3(x, Height + CapThickness, FrontZ(x) + CapDepth));
        return b.Build("ScoopCap");
    }

    /// <summary>The box of the mouth, from the blade's middle to ahead of the wing tips; convex.</summary>
    public static Mesh Volume()
    {
        var b = new SolidBuilder();
        b.Sweep(1, -HalfWidth + 0.05f, HalfWidth - 0.05f,
            x => new Vector3(x, 0f, 0f),
            x => new Vector3(x, Height, VolumeDepth));
        return b.Build("ScoopBallVolume");
    }

    /// <summary>Closed meshes made of slices across X; every vertex gets both stretch shapes.</summary>
    private sealed class SolidBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<int> _i = new();

        /// <summary>
        /// A solid whose cross-section at x is the axis-aligned rectangle (in y and z) between
        /// <paramref name="low"/> (min y, min z) and <paramref name="high"/> (max y, max z), with x running
        /// from <paramref name="x0"/> to <paramref name="x1"/> in <paramref name="segments"/> slices.
        /// </summary>
        public void Sweep(int segments, float x0, float x1, Func<float, Vector3> low, Func<float, Vector3> high)
        {
            var rings = new Vector3[segments + 1][];
            for (var s = 0; s <= segments; s++)
            {
                var x = x0 + (x1 - x0) * s / segments;
                var lo = low(x);
                var hi = high(x);
                // corners in order around +X: bottom-back, bottom-front, top-front, top-back
                rings[s] = new[]
                {
                    new Vector3(x, lo.Y, lo.Z), new Vector3(x, lo.Y, hi.Z),
                    new Vector3(x, hi.Y, hi.Z), new Vector3(x, hi.Y, lo.Z),
                };
            }
            // four long sides, each its own vertices so the edges stay crisp
            for (var side = 0; side < 4; side++)
                for (var s = 0; s < segments; s++)
                {
                    var a = rings[s][side];
                    var b = rings[s][(side + 1) % 4];
                    var c = rings[s + 1][(side + 1) % 4];
                    var d = rings[s + 1][side];
                    Quad(a, d, c, b);
                }
            var first = rings[0];
            var last = rings[segments];
            Quad(first[0], first[1], first[2], first[3]);
            Quad(last[3], last[2], last[1], last[0]);
        }

        /// <summary>Two triangles, counter-clockwise seen from outside, with vertices a, b, c, d in that turn.</summary>
        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var start = _v.Count;
            _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
            _i.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = _v.ToArray(), Indices = _i.ToArray() };
            mesh.Normals = FlatNormals(mesh);
            var width = new Vector3[_v.Count];
            var height = new Vector3[_v.Count];
            for (var k = 0; k < _v.Count; k++)
            {
                width[k] = new Vector3(_v[k].X * StretchAtFullWeight, 0f, 0f);
                height[k] = new Vector3(0f, _v[k].Y * StretchAtFullWeight, 0f);
            }
            mesh.AddBlendShape(WidthShapeName, width);
            mesh.AddBlendShape(HeightShapeName, height);
            return mesh;
        }

        private static Vector3[] FlatNormals(Mesh mesh)
        {
            var n = new Vector3[mesh.Vertices.Length];
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
                n[idx[t]] += face; n[idx[t + 1]] += face; n[idx[t + 2]] += face;
            }
            for (var k = 0; k < n.Length; k++) n[k] = n[k].LengthSquared() > 0 ? Vector3.Normalize(n[k]) : Vector3.UnitY;
            return n;
        }
    }
}
