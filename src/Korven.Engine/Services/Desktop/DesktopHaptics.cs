using KORVEN.Engine.Core;

namespace KORVEN.Engine.Services.Desktop;

/// <summary>
/// Plays each pattern as a short tone through the window's audio (silent without one) and writes it to
/// the log and to haptics.jsonl. Lower and longer tones stand for stronger feedback, except the
/// failure pattern: the game plays it only in the burst of the collected balls when a level is won,
/// so on the desktop it is a bright pop, and pops that follow each other closely climb a major
/// pentatonic scale, which makes the burst sound like a celebration rather than a row of buzzes.
/// </summary>
public sealed class DesktopHaptics : IHaptics, IDisposable
{
    public const string FileName = "haptics.jsonl";

    private readonly ServiceJournal _journal;
    private readonly Func<IAudioOutput?> _audio;
    private bool _enabled = true;
    private double _lastBurstPop = double.NegativeInfinity;
    private int _burstStep;

    /// <summary>Pops closer together than this (unscaled seconds) continue the climb.</summary>
    public const double BurstRunGap = 0.6;

    private static readonly float[] BurstScale = { 1047f, 1175f, 1319f, 1568f, 1760f, 2093f, 2349f, 2637f };

    // made once: hole entries and the level-end burst play patterns many times a level
    private static readonly string[] PatternNames = Enum.GetNames<HapticPattern>();
    private static readonly string[] PlayedLines = Array.ConvertAll(PatternNames, n => $"Haptics: {n}.");
    private readonly GameHost _host;

    public DesktopHaptics(GameHost host, Func<IAudioOutput?> audio)
    {
        _journal = new ServiceJournal(host, FileName);
        _audio = audio;
        _host = host;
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
        HapticPattern.Failure => ToneOf(pattern, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), pattern, "Not a known haptic pattern."),
    };

    /// <summary>The tone of the <paramref name="step"/>-th pattern of a close run; only the failure pop climbs.</summary>
    public static (float Frequency, float Duration, float Volume) ToneOf(HapticPattern pattern, int step) =>
        pattern == HapticPattern.Failure
            ? (BurstScale[Math.Clamp(step, 0, BurstScale.Length - 1)], 0.09f, 0.22f)
            : ToneOf(pattern);

    public void Play(HapticPattern pattern)
    {
        if (!_enabled) return;
        var step = 0;
        if (pattern == HapticPattern.Failure)
        {
            var now = _host.Time.UnscaledTimeAsDouble;
            _burstStep = now - _lastBurstPop <= BurstRunGap ? _burstStep + 1 : 0;
            _lastBurstPop = now;
            step = _burstStep;
        }
        var tone = ToneOf(pattern, step);
        // ToneOf refused anything but the named patterns, whose values run from 0
        var w = _journal.Begin("haptic");
        w.WriteString("pattern", PatternNames[(int)pattern]);
        _journal.End(PlayedLines[(int)pattern]);
        _audio()?.PlayTone(tone.Frequency, tone.Duration, tone.Volume);
    }

    /// <summary>Closes the service's file; a later call still writes its line, without keeping the file open.</summary>
    public void Dispose() => _journal.Dispose();
}
