namespace KORVEN.Engine.Cameras;

/// <summary>Frame-rate independent damping: after <c>time</c> seconds 1% of a distance is left.</summary>
internal static class Damping
{
    private const float LogResidual = -4.60517f; // ln(0.01)

    /// <summary>The share of the remaining distance to cover in <paramref name="dt"/>; 1 without damping.</summary>
    public static float Factor(float time, float dt)
    {
        if (!(time > 0f)) return 1f;
        if (!(dt > 0f)) return 0f;
        return 1f - MathF.Exp(LogResidual * dt / time);
    }
}
