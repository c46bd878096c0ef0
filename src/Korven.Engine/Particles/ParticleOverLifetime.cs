namespace KORVEN.Engine.Particles;

/// <summary>Linear change of size and alpha from birth to death, as factors of the start values.</summary>
public sealed class ParticleOverLifetime
{
    /// <summary>Size at death as a factor of the start size.</summary>
    public float EndSize { get; set; } = 1f;

    /// <summary>Alpha at death as a factor of the start alpha.</summary>
    public float EndAlpha { get; set; } = 1f;

    internal ParticleOverLifetime Clone() => (ParticleOverLifetime)MemberwiseClone();
}
