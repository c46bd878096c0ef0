using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>
/// Plays each pattern as a short tone through the window's audio (silent without one) and writes it to
/// the log and to haptics.jsonl. Lower and longer tones stand for stronger feedback.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public const string FileName = "haptics.jsonl";

    private readonly ServiceJournal _journal;
    private readonly Func<IAudioOutput?> _audio;
    private bool _enabled = true;

    public DesktopHaptics(GameHost host, Func<IAudioOutput?> audio)
    {
        _journal = new ServiceJournal(host, FileName);
        _audio = audio;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var w = _journal.Begin("switch");
            w.WriteBoolean("enabled", value);
            _journal.End(value ? "Haptics: switched on." : "Haptics: switched off.");
        }
    }

    /// <summary>Frequency in Hz, duration in seconds and volume of the tone that stands in for a pattern.</summary>
    public static (float Frequency, float Duration, float Volume) ToneOf(HapticPattern pattern) => pattern switch
    {
        HapticPattern.Selection => (1400f, 0.015f, 0.15f),
        HapticPattern.LightImpact => (220f, 0.03f, 0.25f),
        HapticPattern.MediumImpact => (150f, 0.05f, 0.4f),
        HapticPattern.Failure => (90f, 0.12f, 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a known haptic pattern."),
    };

    public void Play(HapticPattern pattern)
    {
        if (!_enabled) return;
        var tone = ToneOf(pattern);
        var w = _journal.Begin("haptic");
        w.WriteString("pattern", pattern.ToString());
        _journal.End($"Haptics: {pattern}.");
        _audio()?.PlayTone(tone.Frequency, tone.Duration, tone.Volume);
    }
}
