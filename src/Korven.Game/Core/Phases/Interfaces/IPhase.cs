using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core.Phases.Interfaces;

/// <summary>
/// Base of every phase. Starting notifies <see cref="OnStart"/>, runs <see cref="AtPhaseStart"/>, then
/// notifies <see cref="OnStarted"/>; ending does the same with <see cref="OnEnd"/>,
/// <see cref="AtPhaseEnd"/> and <see cref="OnEnded"/>. The manager calls both; it never activates
/// the phase's object, so a phase made inactive stays inactive while it runs.
/// </summary>
public abstract class IPhase : Component
{
    public PhaseType phaseType = PhaseType.Unknown;

    public event Action? OnStart;
    public event Action? OnStarted;
    public event Action? OnEnd;
    public event Action? OnEnded;

    public PhaseType PhaseType => phaseType;

    public void StartPhase()
    {
        OnStart?.Invoke();
        AtPhaseStart();
        OnStarted?.Invoke();
    }

    public void EndPhase()
    {
        OnEnd?.Invoke();
        AtPhaseEnd();
        OnEnded?.Invoke();
    }

    protected abstract void AtPhaseStart();

    protected abstract void AtPhaseEnd();
}
