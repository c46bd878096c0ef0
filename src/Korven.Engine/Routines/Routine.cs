using System.Collections;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Routines;

/// <summary>
/// Handle of a running timed routine. Yield values understood by the runner:
/// null or <see cref="Wait.Frame"/> (next frame), <see cref="WaitForSeconds"/> (scaled game time),
/// <see cref="Wait.PhysicsStep"/> (after the next physics step), <see cref="WaitUntil"/>,
/// another <see cref="Routine"/> or an <see cref="IEnumerator"/> (run as a nested routine and awaited),
/// and any <see cref="IAwaitable"/>; <see cref="Wait.EndOfRun"/> ends the routine (a
/// <see cref="KeptRoutine"/>'s run: it parks for the next start). Anything else is an error that ends the routine.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Body;
    internal RoutineWait WaitKind;
    internal double WakeTime;
    internal long WaitFromFrame;
    internal long WaitFromStep;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal IAwaitable? AwaitedOperation;
    internal RoutineRunner? Runner;
    internal int Slot = -1;
    internal long ResumeFrame = -1;
    internal int ResumesThisFrame;
    internal bool CapLogged;
    /// <summary>A kept routine's iterator waiting at the top of its loop for its next run.</summary>
    internal bool Parked;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it never resumes. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Runner?.Forget(this);
    }
}
