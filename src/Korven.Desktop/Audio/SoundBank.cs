/*
 * Holds each sound effect as a short score and turns it into samples. RegisterAll walks the table,
 * has Mix render and add up the notes of each entry, and registers the buffer on the AudioOutput
 * under its GameSounds name. It has to run before a sound is asked for: Play throws on an
 * unregistered name, while PlaySound stays silent.
 */
namespace KORVEN.Desktop.Audio;

/// <summary>
/// The game's sound effects, synthesised: each is a few notes (a tone starting at an offset) mixed
/// into one buffer. Soft and short for what happens often (tick, click), brighter for rewards.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// AtSeconds counts from the start of the sound, not from the previous note, and must not be
    /// negative, since Mix uses it as a buffer position.
    /// </summary>
    public readonly record struct Note(float AtSeconds, Tone Tone);

    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f, B5 = 987.77f, B6 = 1975.5f;

    /// <summary>
    /// Notes may overlap: in the fanfare, notes of 0.14 s start 0.12 s apart, so each runs 0.02 s
    /// into the next, and the last three share the offset 0.36 to sound as a chord until 1.06 s.
    /// </summary>
    public static IReadOnlyDictionary<string, Note[]> Sounds { get; } = new Dictionary<string, Note[]>
    {
        [GameSounds.Tick] = new[] { new Note(0f, new Tone(1900f, 2300f, 0.035f, 0.13f, Waveform.Sine, 0.002f, 0.025f)) },
        [GameSounds.Splash] = new[]
        {
            new Note(0f, new Tone(700f, 180f, 0.16f, 0.22f, Waveform.Triangle, 0.003f, 0.09f)),
            new Note(0.01f, new Tone(320f, 110f, 0.12f, 0.08f, Waveform.Square, 0.003f, 0.07f)),
        },
        [GameSounds.Chime] = new[]
        {
            new Note(0f, new Tone(E6, E6, 0.45f, 0.24f, Waveform.Sine, 0.003f, 0.35f)),
            new Note(0.09f, new Tone(B6, B6, 0.5f, 0.2f, Waveform.Sine, 0.003f, 0.4f)),
            new Note(0f, new Tone(E5, E5, 0.4f, 0.1f, Waveform.Triangle, 0.003f, 0.3f)),
        },
        [GameSounds.Coin] = new[]
        {
            new Note(0f, new Tone(B5, B5, 0.07f, 0.14f, Waveform.Square, 0.002f, 0.01f)),
            new Note(0.07f, new Tone(E6, E6, 0.28f, 0.14f, Waveform.Square, 0.002f, 0.22f)),
        },
        [GameSounds.Fanfare] = new[]
        {
            new Note(0f, new Tone(C5, C5, 0.14f, 0.22f, Waveform.Triangle, 0.004f, 0.05f)),
            new Note(0.12f, new Tone(E5, E5, 0.14f, 0.22f, Waveform.Triangle, 0.004f, 0.05f)),
            new Note(0.24f, new Tone(G5, G5, 0.14f, 0.22f, Waveform.Triangle, 0.004f, 0.05f)),
            new Note(0.36f, new Tone(C6, C6, 0.7f, 0.24f, Waveform.Triangle, 0.004f, 0.5f)),
            new Note(0.36f, new Tone(E6, E6, 0.7f, 0.12f, Waveform.Sine, 0.004f, 0.5f)),
            new Note(0.36f, new Tone(G6, G6, 0.7f, 0.1f, Waveform.Sine, 0.004f, 0.5f)),
        },
        [GameSounds.Click] = new[] { new Note(0f, new Tone(2400f, 1700f, 0.025f, 0.2f, Waveform.Sine, 0.001f, 0.018f)) },
    };

    /// <summary>The notes of one sound mixed into one buffer, clipped to 16 bits.</summary>
    public static short[] Mix(IReadOnlyList<Note> notes, int sampleRate = ToneSynth.SampleRate)
    {
        // Ends up as the latest end of any note, not the end of the last one listed. An empty list
        // gives an empty buffer, which AudioOutput.Register rejects.
        var length = 0;
        var rendered = new (int Start, short[] Samples)[notes.Count];
        for (var i = 0; i < notes.Count; i++)
        {
            var start = (int)MathF.Round(notes[i].AtSeconds * sampleRate);
            var samples = ToneSynth.Render(notes[i].Tone, sampleRate);
            rendered[i] = (start, samples);
            length = Math.Max(length, start + samples.Length);
        }
        // Sums are kept in int because overlapping notes can exceed 16 bits: 20000 + 20000 would
        // wrap to a negative short, but here stays 40000 and is clamped to 32767 below.
        var mix = new int[length];
        foreach (var (start, samples) in rendered)
            for (var j = 0; j < samples.Length; j++) mix[start + j] += samples[j];
        var result = new short[length];
        for (var j = 0; j < length; j++) result[j] = (short)Math.Clamp(mix[j], short.MinValue, short.MaxValue);
        return result;
    }

    /// <summary>Makes every sound of the game on the output (checked and cheap without a device).</summary>
    public static void RegisterAll(AudioOutput audio)
    {
        // Mixing happens even without a device; Register then only checks the samples and
        // remembers the name.
        foreach (var (name, notes) in Sounds) audio.Register(name, Mix(notes));
    }
}
