namespace KORVEN.Engine.Routines;

/// <summary>Yield values for routines. The frame and physics-step markers are shared and allocation free.</summary>
public static class Wait
{
    public static readonly object Frame = new FrameMarker();
    public static readonly object PhysicsStep = new PhysicsStepMarker();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class FrameMarker { public override string ToString() => "Wait.Frame"; }
    internal sealed class PhysicsStepMarker { public override string ToString() => "Wait.PhysicsStep"; }
}
