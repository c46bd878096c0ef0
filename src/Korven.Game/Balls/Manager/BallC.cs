using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls.Manager;

/// <summary>The registry's record of one tracked ball; everything is taken from the ball's root object.</summary>
public sealed class BallC
{
    public GameObject GO = null!;
    public Rigidbody Rigidbody = null!;
    public Collider Collider = null!;
    public Renderer Renderer = null!;
    public ParticleSystem ParticleSystem = null!;
    public Enums.LevelColor CurrentColor = Enums.LevelColor.Unknown;

    /// <summary>The physics values of a zone; a null interpolation leaves the body's as it is.</summary>
    public void SetZoneValues(PhysicsMaterial? material, float mass, float drag, RigidbodyInterpolation? interpolation)
    {
        Collider.SharedMaterial = material;
        Rigidbody.Mass = mass;
        Rigidbody.Drag = drag;
        if (interpolation is { } value) Rigidbody.Interpolation = value;
    }

    public override string ToString() => $"BallC '{GO?.Name}' ({CurrentColor})";
}
