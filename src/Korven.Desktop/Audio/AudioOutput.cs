using KORVEN.Engine.Logging;
using Raylib_cs;

namespace KORVEN.Desktop.Audio;

/// <summary>
/// The audio device and the tones made for it. Without a device everything here is silent and cheap:
/// tones are still synthesised on registration (so their data is checked) but never played.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly HashSet<string> _known = new();

    private AudioOutput(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static AudioOutput Open(Logger log)
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No audio device: the game runs silent.");
        return new AudioOutput(ready);
    }

    /// <summary>A device-less output, for runs that must stay quiet.</summary>
    public static AudioOutput Silent() => new(false);

    public void Register(string name, Tone tone)
    {
        var samples = ToneSynth.Render(tone);
        _known.Add(name);
        if (!IsReady) return;
        if (_sounds.Remove(name, out var old)) Raylib.UnloadSound(old);
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = ToneSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            _sounds[name] = Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Plays a registered tone; unknown names are an error, a missing device is not.</summary>
    public void Play(string name)
    {
        if (!_known.Contains(name)) throw new KeyNotFoundException($"No tone named '{name}' is registered; known: {string.Join(", ", _known)}.");
        if (IsReady && _sounds.TryGetValue(name, out var s)) Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
