using System.Diagnostics;
using KORVEN.Engine.Core;

namespace KORVEN.Desktop.Bench;

/// <summary>
/// Times each frame's physics: from the last system's hook before the first simulation to the input
/// hooks that follow the steps (simulation on the worker threads, trigger callbacks, routines waiting
/// for a step; the input latching it also spans is a few microseconds). The main thread waits for all of it.
/// </summary>
public sealed class PhysicsSpan : HostSystem
{
    private long _start;

    public PhysicsSpan(GameHost host) : base(host) { }

    // a place no other system takes: last before the simulation
    public override int Order => int.MaxValue - 1;

    /// <summary>Physics ticks since the last <see cref="Reset"/>.</summary>
    public long Ticks { get; private set; }

    protected override void BeforeSimulation(float dt)
    {
        if (_start != 0) Ticks += Stopwatch.GetTimestamp() - _start;
        _start = Stopwatch.GetTimestamp();
    }

    protected override void AfterInput()
    {
        if (_start != 0) Ticks += Stopwatch.GetTimestamp() - _start;
        _start = 0;
    }

    public void Reset()
    {
        Ticks = 0;
        _start = 0;
    }
}
