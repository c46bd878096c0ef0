namespace KORVEN.Engine.Physics;

/// <summary>How a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the latest step.</summary>
    None,

    /// <summary>The drawn transform blends between the last two steps (one step behind, never overshoots).</summary>
    Interpolate,

    /// <summary>The drawn transform runs ahead of the latest step along the body's velocity.</summary>
    Extrapolate,
}
