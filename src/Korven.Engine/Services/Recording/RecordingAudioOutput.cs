namespace KORVEN.Engine.Services.Recording;

/// <summary>Remembers every sound and tone asked for, in order, for tests.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Sounds { get; } = new();
    public List<(float Hz, float Seconds, float Volume)> Tones { get; } = new();

    public void PlayTone(float frequencyHz, float durationSeconds, float volume) => Tones.Add((frequencyHz, durationSeconds, volume));

    public void PlaySound(string name) => Sounds.Add(name);
}
