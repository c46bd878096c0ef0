namespace KORVEN.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: Δv = F / m × step.</summary>
    Force,

    /// <summary>A continuous acceleration that ignores mass: Δv = a × step.</summary>
    Acceleration,

    /// <summary>An instant impulse: Δv = J / m.</summary>
    Impulse,

    /// <summary>An instant change of velocity that ignores mass: Δv = v.</summary>
    VelocityChange,
}
