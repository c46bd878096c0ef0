using KORVEN.Desktop.Audio;

namespace KORVEN.Desktop.Tests;

public sealed class ToneSynthTests
{
    [Theory]
    [InlineData(440f, Waveform.Sine)]
    [InlineData(1000f, Waveform.Triangle)]
    [InlineData(250f, Waveform.Square)]
    public void A_steady_tone_has_its_pitch_length_and_volume_and_starts_and_ends_silent(float hz, Waveform wave)
    {
        var tone = new Tone(hz, hz, 0.2f, 0.5f, wave, 0.005f, 0.02f);
        var s = ToneSynth.Render(tone);
        Assert.Equal((int)(0.2f * ToneSynth.SampleRate), s.Length);

        // count upward zero crossings over the sustained middle
        int from = s.Length / 4, to = s.Length * 3 / 4, crossings = 0;
        for (var i = from + 1; i < to; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        var measured = crossings / ((to - from) / (float)ToneSynth.SampleRate);
        Assert.InRange(measured, hz * 0.97f, hz * 1.03f);

        var peak = s.Max(v => Math.Abs((int)v)) / (float)short.MaxValue;
        Assert.InRange(peak, 0.3f, 0.5001f);
        Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 200, $"clicks: first {s[0]}, last {s[^1]}");
    }

    [Fact]
    public void A_slide_ends_lower_than_it_starts_and_bad_tones_are_refused()
    {
        var s = ToneSynth.Render(new Tone(800f, 200f, 0.5f, 0.5f, Waveform.Sine, 0.001f, 0.001f));
        int Crossings(int a, int b) { var c = 0; for (var i = a + 1; i < b; i++) if (s[i - 1] < 0 && s[i] >= 0) c++; return c; }
        var tenth = s.Length / 10;
        Assert.True(Crossings(0, tenth) > 2 * Crossings(s.Length - tenth, s.Length));

        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Render(new Tone(440f, 440f, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneSynth.Render(new Tone(0f, 440f, 0.1f)));
        foreach (var kind in new[] { "selection", "light", "medium", "failure" })
            Assert.NotEmpty(ToneSynth.Render(HapticTones.For(kind)!));
        Assert.Null(HapticTones.For("buzz"));
    }

    [Fact]
    public void Without_a_device_tones_are_checked_but_silent_and_unknown_names_are_errors()
    {
        using var audio = AudioOutput.Silent();
        audio.Register("light", HapticTones.Light);
        audio.Play("light");
        var e = Assert.Throws<KeyNotFoundException>(() => audio.Play("heavy"));
        Assert.Contains("'heavy'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => audio.Register("bad", new Tone(-1f, 1f, 0.1f)));
    }
}
