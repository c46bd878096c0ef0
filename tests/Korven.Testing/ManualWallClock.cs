using KORVEN.Engine.Core;

namespace KORVEN.Testing;

/// <summary>A wall clock that moves only when told.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock() { }

    public ManualWallClock(DateTime now) => LocalNow = now;

    public DateTime LocalNow { get; set; } = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    public void Advance(double seconds) => LocalNow = LocalNow.AddSeconds(seconds);
}
