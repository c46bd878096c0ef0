using System.Numerics;

namespace KORVEN.Balls;

/// <summary>Vector helpers shared by the force volumes.</summary>
internal static class ForceMath
{
    /// <summary>Unit vector, or zero for a vector of length 1e-5 or less.</summary>
    public static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
