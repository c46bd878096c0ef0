/*
 * Generates the island as one closed-in shape around the origin, with its top at y = 0, and
 * returns it as a single mesh. Build works downwards: a smooth top, then a flank of separate flat
 * quads between rings, then a fan for the underside. Outline supplies the rim points of all three,
 * scaled per ring. The vertex, normal and colour lists are parallel, so whatever adds to one must
 * add to the others.
 */
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;

namespace KORVEN.Content;

/// <summary>
/// The island: a flat rounded-rectangle top (a superellipse), a soft lip, and a rocky flank that
/// narrows to a flat underside. Top faces point straight up so the field reads as one flat colour;
/// the flank is faceted for the low-poly look.
/// </summary>
public static class IslandMesh
{
    /// <summary>
    /// Divisible by four, so the outline has a point for each axis direction: i = 0, 14, 28 and 42.
    /// </summary>
    public const int Segments = 56;

    /// <summary>Superellipse exponent: 2 is an ellipse, larger is squarer.</summary>
    public const float Roundness = 8f;

    /// <summary>
    /// Width and length are full extents of the top. The bulge ring is fixed at -0.45 and the waist
    /// lies at -0.55 * depth (-1.76 by default), so depth must exceed about 0.82 for the rings to
    /// keep descending.
    /// </summary>
    public static Mesh Build(float width, float length, float depth = 3.2f)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var grass = new Color(1f, 1f, 1f, 1f);
        var rock = new Color(0.62f, 0.5f, 0.42f, 1f);
        var rockDark = new Color(0.48f, 0.38f, 0.32f, 1f);

        // top: a fan of two rings so the centre stays evenly lit
        vertices.Add(Vector3.Zero); normals.Add(Vector3.UnitY); colors.Add(grass);
        foreach (var scale in new[] { 0.55f, 1f })
            for (var i = 0; i < Segments; i++)
            {
                vertices.Add(Outline(i, width * 0.5f * scale, length * 0.5f * scale, 0f));
                normals.Add(Vector3.UnitY);
                colors.Add(grass);
            }
        for (var i = 0; i < Segments; i++)
        {
            var n = (i + 1) % Segments;
            indices.AddRange(new[] { 0, 1 + i, 1 + n });
            // The inner ring holds vertices 1 to 56 and the outer ring 57 to 112. The modulo
            // closes the loop: i = 55 gives a = 56, b = 1, c = 112, d = 57.
            int a = 1 + i, b = 1 + n, c = 1 + Segments + i, d = 1 + Segments + n;
            indices.AddRange(new[] { a, c, d, a, d, b });
        }

        // flank rings: lip, bulge, waist, underside rim; each quad gets its own face normal
        var rings = new (float Scale, float Y, Color Color)[]
        {
            (1f, 0f, grass),
            (1.015f, -0.25f, grass),
            (1.01f, -0.45f, rock),
            (0.93f, -depth * 0.55f, rock),
            (0.72f, -depth, rockDark),
        };
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            var upper = rings[r];
            var lower = rings[r + 1];
            for (var i = 0; i < Segments; i++)
            {
                var n = (i + 1) % Segments;
                // Varies the lower edge by up to 3.5 percent, only for r = 2 and 3, so the lip and
                // bulge stay even. A sine instead of a random number gives the same island on
                // every build.
                var jitter = 1f + 0.035f * MathF.Sin(i * 2.7f + r * 1.3f) * (r > 1 ? 1f : 0f);
                var p0 = Outline(i, width * 0.5f * upper.Scale, length * 0.5f * upper.Scale, upper.Y);
                var p1 = Outline(n, width * 0.5f * upper.Scale, length * 0.5f * upper.Scale, upper.Y);
                var p2 = Outline(n, width * 0.5f * lower.Scale * jitter, length * 0.5f * lower.Scale * jitter, lower.Y);
                var p3 = Outline(i, width * 0.5f * lower.Scale * jitter, length * 0.5f * lower.Scale * jitter, lower.Y);
                var normal = Vector3.Normalize(Vector3.Cross(p2 - p0, p1 - p0));
                // Odd segments shift 35 percent towards the lower ring's colour, which shows as
                // stripes only where the two colours differ.
                var color = (i % 2 == 0) ? upper.Color : Mix(upper.Color, lower.Color, 0.35f);
                // Four new vertices per quad: shared ones could not carry a different normal and
                // colour for each face.
                var start = vertices.Count;
                foreach (var p in new[] { p0, p1, p2, p3 })
                {
                    vertices.Add(p);
                    normals.Add(normal);
                    colors.Add(color);
                }
                indices.AddRange(new[] { start, start + 2, start + 1, start, start + 3, start + 2 });
            }
        }

        // underside
        var bottomCentre = vertices.Count;
        var last = rings[^1];
        vertices.Add(new Vector3(0, last.Y, 0)); normals.Add(-Vector3.UnitY); colors.Add(rockDark);
        for (var i = 0; i < Segments; i++)
        {
            vertices.Add(Outline(i, width * 0.5f * last.Scale, length * 0.5f * last.Scale, last.Y));
            normals.Add(-Vector3.UnitY);
            colors.Add(rockDark);
        }
        // The next point comes before the current one, the reverse of the top fan, so these
        // triangles face down.
        for (var i = 0; i < Segments; i++)
            indices.AddRange(new[] { bottomCentre, bottomCentre + 1 + (i + 1) % Segments, bottomCentre + 1 + i });

        return new Mesh("Island")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
    }

    /// <summary>Point <paramref name="i"/> of the outline, counter-clockwise seen from above.</summary>
    public static Vector3 Outline(int i, float halfWidth, float halfLength, float y)
    {
        var angle = -2f * MathF.PI * i / Segments;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        var e = 2f / Roundness;
        // Pow of a negative base with a fractional exponent is NaN, so the sign is taken off and
        // put back. With e = 0.25 the diagonal point reaches 0.92 of both half sizes, where an
        // ellipse reaches 0.71.
        var x = halfWidth * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), e);
        var z = halfLength * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), e);
        return new Vector3(x, y, z);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
