using KORVEN.Core.Phases.Interfaces;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Core.Phases;

/// <summary>
/// Runs an ordered chain of phases, one at a time. <see cref="Init"/> clones the templates under this
/// object (and starts over: no phase is current afterwards). Each <see cref="ToNextPhase"/> ends the
/// current phase and starts the next; the first call only starts the first phase, after
/// <see cref="OnFirstPhaseStarting"/>, and the call that moves on to the last phase notifies
/// <see cref="OnLastPhaseStarting"/> before the current phase ends. Every phase ends at most once:
/// the last one is ended by the call after it started, and one ended as forced or as player-lost is
/// not ended again; after that, calls only try to move on. A forced or player-lost end replaces the
/// normal end (no OnEnd / OnEnded) and may start the next phase at once.
/// </summary>
public sealed class PhaseManager : Component
{
    public event Action? OnFirstPhaseStarting;
    public event Action? OnLastPhaseStarting;
    public event Action? OnBeforeNextPhaseWarmUp;
    public event Action? OnAfterNextPhaseWarmUp;
    public event Action? OnBeforeEndCurrentPhaseAsPlayerLost;
    public event Action? OnAfterEndCurrentPhaseAsPlayerLost;
    public event Action? OnBeforeEndCurrentPhaseAsForced;
    public event Action? OnAfterEndCurrentPhaseAsForced;

    private LinkedList<IPhase>? _phasesLL;
    private LinkedListNode<IPhase>? _currentPhaseLLN;
    private bool _currentPhaseEnded;

    public IPhase? FirstPhase => _phasesLL?.First?.Value;
    public IPhase? LastPhase => _phasesLL?.Last?.Value;
    public IPhase? CurrentPhase => _currentPhaseLLN?.Value;
    public IPhase? NextPhase => _currentPhaseLLN?.Next?.Value;

    public void Init(IEnumerable<GameObject?>? prefabsList, bool disableGOAfterInstantiate)
    {
        if (_currentPhaseLLN is not null && !_currentPhaseEnded)
            Log.Warning($"PhaseManager on '{Name}' was set up again while phase '{CurrentPhase!.Name}' was running; it was not ended, and the sequence starts over.");
        _phasesLL = new LinkedList<IPhase>();
        _currentPhaseLLN = null;
        _currentPhaseEnded = false;
        if (prefabsList is null)
        {
            Log.Error($"PhaseManager on '{Name}' was given no list of phase templates.");
            return;
        }
        var index = 0;
        foreach (var prefab in prefabsList)
        {
            if (prefab is null)
                Log.Error($"PhaseManager on '{Name}': phase template {index} is missing; it was skipped.");
            else if (prefab.GetComponent<IPhase>() is null)
                Log.Error($"PhaseManager on '{Name}': phase template '{prefab.Name}' ({index}) has no phase component; it was skipped.");
            else
            {
                var instance = RequireHost.Instantiate(prefab, Transform);
                if (disableGOAfterInstantiate) instance.SetActive(false);
                _phasesLL.AddLast(instance.GetComponent<IPhase>()!);
            }
            index++;
        }
    }

    public bool ToNextPhase()
    {
        if (_phasesLL is null || _phasesLL.Count == 0)
        {
            Log.Error("Phases list is not set up! Phases won't work!");
            return false;
        }
        if (_currentPhaseLLN is null)
        {
            OnFirstPhaseStarting?.Invoke();
            _currentPhaseLLN = _phasesLL.First!;
            _currentPhaseEnded = false;
            _currentPhaseLLN.Value.StartPhase();
            return true;
        }
        if (_currentPhaseLLN.Next is { } next && next == _phasesLL.Last) OnLastPhaseStarting?.Invoke();
        if (!_currentPhaseEnded)
        {
            _currentPhaseEnded = true;
            _currentPhaseLLN.Value.EndPhase();
        }
        return TryStartNext();
    }

    public bool EndCurrentPhaseAsForced(bool startNextOne)
    {
        if (CurrentPhase is not IPhaseWithForcedEnd phase || _currentPhaseEnded) return false;
        OnBeforeEndCurrentPhaseAsForced?.Invoke();
        _currentPhaseEnded = true;
        phase.AtEndPhaseAsForced();
        OnAfterEndCurrentPhaseAsForced?.Invoke();
        if (startNextOne) TryStartNext();
        return true;
    }

    public bool EndCurrentPhaseAsPlayerLost(bool startNextOne)
    {
        if (CurrentPhase is not IPhaseWithPlayerLostEnd phase || _currentPhaseEnded) return false;
        OnBeforeEndCurrentPhaseAsPlayerLost?.Invoke();
        _currentPhaseEnded = true;
        phase.AtEndPhaseAsPlayerLost();
        OnAfterEndCurrentPhaseAsPlayerLost?.Invoke();
        if (startNextOne) TryStartNext();
        return true;
    }

    public bool WarmUpNextPhase()
    {
        if (NextPhase is not IPhaseWithWarmUp phase) return false;
        OnBeforeNextPhaseWarmUp?.Invoke();
        phase.AtPhaseWarmUp();
        OnAfterNextPhaseWarmUp?.Invoke();
        return true;
    }

    private bool TryStartNext()
    {
        if (_currentPhaseLLN?.Next is not { } next) return false;
        _currentPhaseLLN = next;
        _currentPhaseEnded = false;
        next.Value.StartPhase();
        return true;
    }
}
