namespace KORVEN.Engine.Tweens;

/// <summary>When a tween advances: after the frame callbacks, or inside each physics step before the simulation.</summary>
public enum TweenUpdate
{
    Frame,
    PhysicsStep,
}
