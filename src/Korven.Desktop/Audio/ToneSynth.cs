/*
 * Turns a Tone into 16-bit samples with no state kept between calls: Render advances a phase
 * counted in cycles, Shape reads a wave value from it, and envelope and volume scale that value to
 * the sample range.
 */
namespace KORVEN.Desktop.Audio;

/// <summary>Renders tones to 16-bit mono samples. The phase is integrated, so pitch slides have no clicks.</summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    public static short[] Render(Tone tone, int sampleRate = SampleRate)
    {
        if (tone.Seconds <= 0 || tone.StartHz <= 0 || tone.EndHz <= 0)
            throw new ArgumentOutOfRangeException(nameof(tone), tone, "A tone needs a positive length and positive frequencies.");
        // At least one sample, so a very short tone still returns a non-empty array.
        var n = Math.Max(1, (int)MathF.Round(tone.Seconds * sampleRate));
        var samples = new short[n];
        var volume = Math.Clamp(tone.Volume, 0f, 1f);
        var attack = Math.Max(1, (int)(tone.AttackSeconds * sampleRate));
        var release = Math.Max(1, (int)(tone.ReleaseSeconds * sampleRate));
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = n == 1 ? 0f : i / (float)(n - 1);
            var hz = tone.StartHz + (tone.EndHz - tone.StartHz) * t;
            var v = Shape(tone.Wave, phase);
            phase += hz / sampleRate;
            // Keeps the phase in [0, 1), the range in which Shape's comparisons with 0.5 split a
            // cycle into halves.
            phase -= Math.Floor(phase);
            var env = Math.Min(1f, i / (float)attack);
            var toEnd = n - 1 - i;
            if (toEnd < release)
            {
                // Squaring bends the fade: halfway through the release the level is 0.25, and the
                // last sample is exactly 0.
                var r = toEnd / (float)release;
                env *= r * r;
            }
            samples[i] = (short)Math.Round(v * env * volume * short.MaxValue);
        }
        return samples;
    }

    private static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 0.7f : -0.7f, // softened: a full square is much louder than a sine
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };
}
