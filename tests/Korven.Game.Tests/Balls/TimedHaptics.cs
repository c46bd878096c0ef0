/*
 * Appends a time and pattern pair on each Play call, whatever Enabled says, and TimesOf filters
 * that list while keeping the order of play.
 */
using KORVEN.Engine.Core;
using KORVEN.Engine.Services;

namespace KORVEN.Game.Tests.Balls;

/// <summary>Haptics that remember the game clock of every pattern played.</summary>
internal sealed class TimedHaptics : IHaptics
{
    public GameHost? Host;
    public bool Enabled { get; set; } = true;
    public List<(double Time, HapticPattern Pattern)> Played { get; } = new();

    /// <summary>
    /// A time of -1 marks a pattern played while Host was unset.
    /// </summary>
    public void Play(HapticPattern pattern) => Played.Add((Host?.Time.TimeAsDouble ?? -1, pattern));

    public double[] TimesOf(HapticPattern pattern) => Played.Where(p => p.Pattern == pattern).Select(p => p.Time).ToArray();
}
