namespace KORVEN.Desktop.Audio;

/// <summary>
/// A short synthesised sound: a pitch sliding from <see cref="StartHz"/> to <see cref="EndHz"/> over
/// <see cref="Seconds"/>, shaped by a linear attack and an exponential-looking release.
/// </summary>
public sealed record Tone(float StartHz, float EndHz, float Seconds, float Volume = 0.5f, Waveform Wave = Waveform.Sine,
    float AttackSeconds = 0.004f, float ReleaseSeconds = 0.03f);
