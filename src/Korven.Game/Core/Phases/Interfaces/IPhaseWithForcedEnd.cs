namespace KORVEN.Core.Phases.Interfaces;

/// <summary>A phase that can be cut short; a forced end replaces its normal end.</summary>
public interface IPhaseWithForcedEnd
{
    void AtEndPhaseAsForced();
}
