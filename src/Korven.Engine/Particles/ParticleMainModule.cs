namespace KORVEN.Engine.Particles;

/// <summary>The effect's timing, start values of new particles and what happens when it stops.</summary>
public sealed class ParticleMainModule
{
    private float _duration = 1f;
    private int _maxParticles = 100;

    /// <summary>Colour of particles emitted from now on; particles already alive keep theirs.</summary>
    public Color StartColor { get; set; } = Color.White;
    public FloatRange StartLifetime { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 0.2f;

    /// <summary>Multiplies the simulation's gravity; 0 keeps particles on straight lines.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Seconds of one emission cycle; bursts are timed within it.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A particle effect's duration must be more than 0 seconds.");
            _duration = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays the effect whenever it becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Live particles beyond this are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "MaxParticles must be zero or more.");
            _maxParticles = value;
        }
    }

    /// <summary>Scales the effect's own clock.</summary>
    public float SimulationSpeed { get; set; } = 1f;

    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    internal ParticleMainModule Clone() => (ParticleMainModule)MemberwiseClone();
}
