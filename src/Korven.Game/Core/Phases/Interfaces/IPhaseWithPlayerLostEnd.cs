namespace KORVEN.Core.Phases.Interfaces;

/// <summary>A phase that can end because the player lost; that end replaces its normal end.</summary>
public interface IPhaseWithPlayerLostEnd
{
    void AtEndPhaseAsPlayerLost();
}
