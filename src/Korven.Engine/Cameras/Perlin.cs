namespace KORVEN.Engine.Cameras;

/// <summary>One-dimensional gradient (Perlin) noise from an integer hash: pure, no tables, no state.</summary>
internal static class Perlin
{
    /// <summary>Smooth noise in about [-1, 1]; 0 at every whole <paramref name="x"/>; <paramref name="seed"/> picks the curve.</summary>
    public static float Noise(float x, int seed)
    {
        var i = (int)MathF.Floor(x);
        var f = x - i;
        var g0 = Gradient(i, seed);
        var g1 = Gradient(i + 1, seed);
        var u = f * f * f * (f * (f * 6f - 15f) + 10f);
        var a = g0 * f;
        var b = g1 * (f - 1f);
        return 2f * (a + (b - a) * u);
    }

    private static float Gradient(int i, int seed)
    {
        unchecked
        {
            var h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }
}
