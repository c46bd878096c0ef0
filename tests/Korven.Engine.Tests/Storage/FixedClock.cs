/*
 * Gives tests a wall clock whose time changes only when they set it.
 */
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Tests.Storage;

internal sealed class FixedClock(DateTime now) : IWallClock
{
    public DateTime LocalNow { get; set; } = now;
}
