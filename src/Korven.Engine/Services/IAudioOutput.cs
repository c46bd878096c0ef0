namespace KORVEN.Engine.Services;

/// <summary>The window's sound output, used for synthesised feedback. Calls return at once; the tone plays on its own.</summary>
public interface IAudioOutput
{
    /// <summary>A sine tone; volume in [0, 1].</summary>
    void PlayTone(float frequencyHz, float durationSeconds, float volume);
}
