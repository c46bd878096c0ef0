using KORVEN.Desktop.Audio;
using KORVEN.Engine.Logging;

namespace KORVEN.Desktop.Tests;

public sealed class SoundBankTests
{
    [Fact]
    public void Every_game_sound_is_made_audible_within_16_bits_and_the_long_ones_are_the_rewards()
    {
        Assert.Equal(GameSounds.All.OrderBy(n => n), SoundBank.Sounds.Keys.OrderBy(n => n));
        var lengths = new Dictionary<string, int>();
        foreach (var name in GameSounds.All)
        {
            var mix = SoundBank.Mix(SoundBank.Sounds[name]);
            var peak = mix.Max(v => Math.Abs((int)v));
            Assert.InRange(peak, 1000, short.MaxValue);
            lengths[name] = mix.Length;
        }
        // what happens many times a second stays short
        Assert.True(lengths[GameSounds.Tick] < ToneSynth.SampleRate / 20);
        Assert.True(lengths[GameSounds.Click] < ToneSynth.SampleRate / 20);
        Assert.True(lengths[GameSounds.Fanfare] > lengths[GameSounds.Chime]);
    }

    [Fact]
    public void Notes_at_an_offset_start_there_and_overlapping_notes_add_up()
    {
        var tone = new Tone(440f, 440f, 0.01f, 0.5f, Waveform.Square, 0.0001f, 0.0001f);
        var mix = SoundBank.Mix(new[] { new SoundBank.Note(0f, tone), new SoundBank.Note(0f, tone), new SoundBank.Note(0.02f, tone) });
        Assert.Equal((int)MathF.Round(0.03f * ToneSynth.SampleRate), mix.Length);
        var single = ToneSynth.Render(tone);
        Assert.Equal(Math.Clamp(2 * single[100], short.MinValue, short.MaxValue), mix[100]);
        Assert.Equal(0, mix[(int)(0.015f * ToneSynth.SampleRate)]);
    }

    [Fact]
    public void A_silent_output_takes_every_sound_and_plays_nothing()
    {
        using var audio = AudioOutput.Silent();
        SoundBank.RegisterAll(audio);
        foreach (var name in GameSounds.All) audio.PlaySound(name);
        audio.PlaySound("nobody-made-this");
        Assert.False(audio.IsReady);
    }
}
