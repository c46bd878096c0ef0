using System.Numerics;
using Xunit;

namespace KORVEN.Testing;

/// <summary>Vector comparisons within a distance, with messages that show both values.</summary>
public static class VectorAssert
{
    public const float DefaultTolerance = 1e-4f;

    /// <summary>Fails unless <paramref name="actual"/> lies closer than <paramref name="tolerance"/> to <paramref name="expected"/>.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = DefaultTolerance, string? what = null) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what ?? "value"}: expected {expected}, got {actual} (tolerance {tolerance})");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = DefaultTolerance, string? what = null) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"{what ?? "value"}: expected {expected}, got {actual} (tolerance {tolerance})");

    /// <summary>For Assert.Equal on vectors and collections of them.</summary>
    public static IEqualityComparer<Vector3> Within(float tolerance) => new Comparer(tolerance);

    private sealed class Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
