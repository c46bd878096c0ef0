namespace KORVEN.Engine.Particles;

/// <summary>Where particles start and which way they fly; the axes are those of the effect's object.</summary>
public enum ParticleShapeKind
{
    /// <summary>Any direction, from inside a ball of the shape's radius.</summary>
    Sphere,

    /// <summary>Any direction with a non-negative local Y, from inside the upper half ball.</summary>
    Hemisphere,

    /// <summary>Within the shape's angle of local +Y, from a disc of the shape's radius.</summary>
    Cone,
}
