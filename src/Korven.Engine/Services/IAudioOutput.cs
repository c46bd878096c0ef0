namespace KORVEN.Engine.Services;

/// <summary>The window's sound output, used for synthesised feedback. Calls return at once; the sound plays on its own.</summary>
public interface IAudioOutput
{
    /// <summary>A sine tone; volume in [0, 1].</summary>
    void PlayTone(float frequencyHz, float durationSeconds, float volume);

    /// <summary>A sound effect the window made under this name; an output without it stays silent.</summary>
    void PlaySound(string name) { }
}
