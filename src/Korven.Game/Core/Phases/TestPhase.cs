using KORVEN.Core.Phases.Interfaces;

namespace KORVEN.Core.Phases;

/// <summary>A phase that supports every kind of end and a warm-up, and only logs what happens to it.</summary>
public sealed class TestPhase : IPhase, IPhaseWithForcedEnd, IPhaseWithPlayerLostEnd, IPhaseWithWarmUp
{
    protected override void AtPhaseStart() => Log.Info("TestPhase AtPhaseStart()");

    protected override void AtPhaseEnd() => Log.Info("TestPhase AtPhaseEnd()");

    public void AtEndPhaseAsForced() => Log.Info("TestPhase EndPhaseAsForced()");

    public void AtPhaseWarmUp() => Log.Info("TestPhase WarmUpPhase()");

    public void AtEndPhaseAsPlayerLost() => Log.Info("TestPhase EndPhaseAsPlayerLost()");
}
