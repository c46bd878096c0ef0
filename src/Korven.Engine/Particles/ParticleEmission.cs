namespace KORVEN.Engine.Particles;

/// <summary>When particles are born: bursts timed within each cycle, and a steady rate.</summary>
public sealed class ParticleEmission
{
    private List<ParticleBurst> _bursts = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second of the effect's clock, on top of the bursts.</summary>
    public float RateOverTime { get; set; }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public void AddBurst(float time, int count)
    {
        if (time < 0 || count < 0)
            throw new ArgumentOutOfRangeException(nameof(time), $"A burst needs a time and a count of zero or more; got time {time} and count {count}.");
        _bursts.Add(new ParticleBurst(time, count));
    }

    public void SetBursts(params ParticleBurst[] bursts)
    {
        _bursts.Clear();
        foreach (var b in bursts) AddBurst(b.Time, b.Count);
    }

    public void ClearBursts() => _bursts.Clear();

    internal ParticleEmission Clone()
    {
        var copy = (ParticleEmission)MemberwiseClone();
        copy._bursts = new List<ParticleBurst>(_bursts);
        return copy;
    }
}
