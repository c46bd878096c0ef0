/*
 * Reads the system's local time afresh on every access, uncached.
 */
namespace KORVEN.Engine.Core;

public sealed class SystemWallClock : IWallClock
{
    public DateTime LocalNow => DateTime.Now;
}
