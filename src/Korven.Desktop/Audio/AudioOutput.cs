using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;
using Raylib_cs;

namespace KORVEN.Desktop.Audio;

/// <summary>
/// The audio device and the tones made for it. Without a device everything here is silent and cheap:
/// tones are still synthesised on registration (so their data is checked) but never played.
/// The game's tones (<see cref="PlayTone"/>) are synthesised on first use and kept, since the game
/// asks for the same few again and again.
/// </summary>
public sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly Dictionary<(float Hz, float Seconds, float Volume), Sound> _tones = new();
    private readonly HashSet<string> _known = new();

    private AudioOutput(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    /// <summary>
    /// Opens the default device. Without one the libraries' own complaints (raylib's trace, ALSA's
    /// lines on standard error) are kept off the console; the log says it once instead.
    /// </summary>
    public static AudioOutput Open(Logger log, TraceLogLevel traceLevelAfter = TraceLogLevel.Warning)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            StderrSilencer.Run(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(traceLevelAfter);
        }
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No audio device: the game runs silent.");
        return new AudioOutput(ready);
    }

    /// <summary>A device-less output, for runs that must stay quiet.</summary>
    public static AudioOutput Silent() => new(false);

    public void Register(string name, Tone tone) => Register(name, ToneSynth.Render(tone));

    /// <summary>A sound of ready-made samples (mono, 16 bit, <see cref="ToneSynth.SampleRate"/>).</summary>
    public void Register(string name, short[] samples)
    {
        if (samples.Length == 0) throw new ArgumentException($"The sound '{name}' has no samples.", nameof(samples));
        _known.Add(name);
        if (!IsReady) return;
        if (_sounds.Remove(name, out var old)) Raylib.UnloadSound(old);
        _sounds[name] = Load(samples);
    }

    /// <summary>Plays a registered tone; unknown names are an error, a missing device is not.</summary>
    public void Play(string name)
    {
        if (!_known.Contains(name)) throw new KeyNotFoundException($"No tone named '{name}' is registered; known: {string.Join(", ", _known)}.");
        PlaySound(name);
    }

    /// <summary>A registered sound effect; a name nobody registered stays silent (headless content asks for any).</summary>
    public void PlaySound(string name)
    {
        if (IsReady && _sounds.TryGetValue(name, out var s)) Raylib.PlaySound(s);
    }

    /// <summary>A plain sine tone with short soft edges, so a few milliseconds do not click.</summary>
    public void PlayTone(float frequencyHz, float durationSeconds, float volume)
    {
        if (!IsReady || frequencyHz <= 0 || durationSeconds <= 0 || volume <= 0) return;
        var key = (frequencyHz, durationSeconds, volume);
        if (!_tones.TryGetValue(key, out var sound))
        {
            var edge = MathF.Min(0.004f, durationSeconds / 4f);
            sound = Load(ToneSynth.Render(new Tone(frequencyHz, frequencyHz, durationSeconds, volume, Waveform.Sine, edge, edge)));
            _tones[key] = sound;
        }
        Raylib.PlaySound(sound);
    }

    private static Sound Load(short[] samples)
    {
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = ToneSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        foreach (var s in _tones.Values) Raylib.UnloadSound(s);
        _tones.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
