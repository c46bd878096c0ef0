namespace KORVEN.Engine.Particles;

/// <summary>The volume particles start in and the directions they fly in.</summary>
public sealed class ParticleShape
{
    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Sphere;

    /// <summary>Radius of the start volume (0 starts every particle at the object's position).</summary>
    public float Radius { get; set; }

    /// <summary>Half angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;

    internal ParticleShape Clone() => (ParticleShape)MemberwiseClone();
}
