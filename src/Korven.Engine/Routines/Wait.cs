namespace KORVEN.Engine.Routines;

/// <summary>Yield values for routines. The frame and physics-step markers are shared and allocation free.</summary>
public static class Wait
{
    public static readonly object Frame = new FrameMarker();
    public static readonly object PhysicsStep = new PhysicsStepMarker();
    /// <summary>Ends this run of a <see cref="KeptRoutine"/>, which waits here for its next start; ends any other routine.</summary>
    public static readonly object EndOfRun = new EndOfRunMarker();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class FrameMarker { public override string ToString() => "Wait.Frame"; }
    internal sealed class PhysicsStepMarker { public override string ToString() => "Wait.PhysicsStep"; }
    internal sealed class EndOfRunMarker { public override string ToString() => "Wait.EndOfRun"; }
}
