using System.Numerics;

namespace KORVEN.Engine.Input;

/// <summary>
/// One pointer as latched for the current frame. Positions are screen pixels, origin top-left, y down.
/// A press and release that both arrive between two frames show as <see cref="WentDown"/> and
/// <see cref="WentUp"/> in the same frame with <see cref="IsDown"/> false, so quick taps are not lost.
/// </summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, bool WentDown, bool WentUp, bool IsKnown)
{
    /// <summary>Id 0 is the mouse; touches use 1 and up.</summary>
    public bool IsMouse => Id == 0;
}
