using System.Numerics;

namespace KORVEN.Engine.Particles;

/// <summary>One live particle, in world space. Size and colour are the current ones, faded over its life.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }
    public Vector3 Velocity { get; internal set; }
    public Color Color { get; internal set; }
    public float Size { get; internal set; }

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age { get; internal set; }
    public float Lifetime { get; internal set; }

    public Color StartColor { get; internal set; }
    public float StartSize { get; internal set; }

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
