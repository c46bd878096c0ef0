using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Cameras;

/// <summary>
/// Perlin shake of the virtual camera on the same object. The offsets are the profile's amplitudes times
/// <see cref="AmplitudeGain"/> (0 = still) times smooth noise in [-1, 1]; position offsets are along the camera's
/// own axes, rotation offsets are Euler degrees. Only the camera's shown state shakes, never its object.
/// </summary>
public sealed class CameraNoise : Component
{
    private float _clock;
    private int _seed;

    /// <summary>Scales the shake: 0 none, 1 the profile as designed.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales how fast the shake varies.</summary>
    public float FrequencyGain { get; set; } = 1f;

    public Vector3 PositionAmplitude { get; set; } = new(0.1f, 0.1f, 0.05f);
    public Vector3 RotationAmplitude { get; set; } = new(1f, 1f, 0.5f);

    /// <summary>Noise cycles per second at a frequency gain of 1.</summary>
    public float Frequency { get; set; } = 2f;

    public Vector3 PositionOffset { get; private set; }
    public Vector3 RotationOffset { get; private set; }

    protected internal override void Awake() => _seed = (int)RequireHost.GetSystem<VirtualCameraSystem>().Random.NextULong();

    /// <summary>Moves along the noise by one frame and recomputes the offsets.</summary>
    internal void Advance(float dt)
    {
        _clock += dt * Frequency * FrequencyGain;
        var g = AmplitudeGain;
        PositionOffset = g * PositionAmplitude * Sample(0);
        RotationOffset = g * RotationAmplitude * Sample(3);
    }

    // three independent curves from a base channel; the phase keeps them off the zero crossings at whole clock values
    private Vector3 Sample(int channel) => new(
        Perlin.Noise(_clock + 0.31f, _seed + channel),
        Perlin.Noise(_clock + 0.57f, _seed + channel + 1),
        Perlin.Noise(_clock + 0.83f, _seed + channel + 2));

}
