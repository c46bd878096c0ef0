using System.Diagnostics;
using KORVEN.Engine.Core;

namespace KORVEN.Bench.Game;

/// <summary>
/// Times the physics of each frame from the last system's hook before the simulation to the first
/// hook after the steps (simulation, trigger callbacks, routines waiting for a step). Uses only
/// public hooks, so the same bench builds against an older engine for side-by-side figures.
/// </summary>
public sealed class StepTimer : HostSystem
{
    private long _start;

    public StepTimer(GameHost host) : base(host) { }

    public override int Order => int.MaxValue;

    /// <summary>Physics ticks of the frame that just ran (0 when it ran no step).</summary>
    public long FrameTicks { get; private set; }

    public int FrameSteps { get; private set; }

    protected internal override void BeforeSimulation(float dt)
    {
        if (_start != 0) FrameTicks += Stopwatch.GetTimestamp() - _start;
        FrameSteps++;
        _start = Stopwatch.GetTimestamp();
    }

    internal void Close()
    {
        if (_start != 0) FrameTicks += Stopwatch.GetTimestamp() - _start;
        _start = 0;
    }

    public void Reset()
    {
        FrameTicks = 0;
        FrameSteps = 0;
        _start = 0;
    }
}

/// <summary>Ends the span of <see cref="StepTimer"/> at the first hook after the physics steps.</summary>
internal sealed class StepTimerClose : HostSystem
{
    private readonly StepTimer _timer;

    public StepTimerClose(GameHost host) : base(host) => _timer = host.GetSystem<StepTimer>();

    public override int Order => int.MinValue;

    protected internal override void AfterInput() => _timer.Close();
}
