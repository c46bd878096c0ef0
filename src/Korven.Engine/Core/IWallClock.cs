namespace KORVEN.Engine.Core;

/// <summary>The local wall clock, injectable so tests can fix the date.</summary>
public interface IWallClock
{
    DateTime LocalNow { get; }
}
