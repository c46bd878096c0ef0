namespace KORVEN.Core.Phases.Interfaces;

/// <summary>A phase that can prepare itself while the phase before it still runs.</summary>
public interface IPhaseWithWarmUp
{
    void AtPhaseWarmUp();
}
