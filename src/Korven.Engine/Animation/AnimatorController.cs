/*
 * Holds what every Animator using this controller reads while it steps: the parameters, the states
 * with their own transitions, and the any-state list. Parameters have to be added before the
 * conditions and speed parameters that name them, because those resolve the name at once through
 * RequireParameter and throw if it is absent. Parameters and states are only ever appended here,
 * so a parameter's Index stays valid as the slot number under which animators keep its value.
 */
namespace KORVEN.Engine.Animation;

/// <summary>
/// The shared definition behind animators: parameters, states and transitions. Many animators may use one
/// controller; each keeps its own parameter values and current state. Build it before the animators run;
/// states may be added later, parameters too (animators pick them up at their default values).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Keyed by Animator.StringToHash of the name; Add refuses a second name with the same hash, so
    /// one hash means one parameter.
    /// </summary>
    private readonly Dictionary<int, AnimatorParameter> _byHash = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tried before those of the current state.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _defaultState;
        set
        {
            // Null passes the check: an animator with no current state then does nothing in Step,
            // and the next AddState fills the default again.
            if (value is not null) CheckOwn(value);
            _defaultState = value;
        }
    }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, defaultValue);
    /// <summary>
    /// Defaults of all types are kept as floats, so true becomes 1 and false 0, matching the
    /// non-zero test of the If condition.
    /// </summary>
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorParameter AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        if (FindState(name) is not null) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.");
        var s = new AnimatorState(this, name, length, loop);
        _states.Add(s);
        _defaultState ??= s;
        return s;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        // Only the source is checked here; from.AddTransition checks the destination against the
        // same controller.
        CheckOwn(from);
        return from.AddTransition(to);
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwn(to);
        // The null source marks it as any-state, which is how Animator knows to apply
        // CanTransitionToSelf.
        var t = new AnimatorTransition(null, to);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public bool TryGetParameter(int hash, out AnimatorParameter parameter) => _byHash.TryGetValue(hash, out parameter!);

    /// <summary>
    /// The name is compared as well as the hash, since an unknown name could share the hash of a
    /// registered one and would otherwise bind to the wrong parameter.
    /// </summary>
    internal AnimatorParameter RequireParameter(string name, string usedBy) =>
        _byHash.TryGetValue(Animator.StringToHash(name), out var p) && p.Name == name
            ? p
            : throw new ArgumentException($"Controller '{Name}' has no parameter '{name}' for the {usedBy}; add the parameter first.");

    internal void CheckOwn(AnimatorState state)
    {
        if (state.Controller != this)
            throw new ArgumentException($"{state} belongs to controller '{state.Controller.Name}', not to '{Name}'.");
    }

    private AnimatorParameter Add(string name, AnimatorParameterType type, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var hash = Animator.StringToHash(name);
        if (_byHash.TryGetValue(hash, out var existing))
            throw new ArgumentException(existing.Name == name
                ? $"Controller '{Name}' already has a parameter '{name}'."
                : $"Parameter '{name}' of controller '{Name}' has the same hash as '{existing.Name}'; rename one of them.");
        // The count is read before the list grows, so the first parameter gets index 0 and the
        // second 1, equal to their list positions.
        var p = new AnimatorParameter(name, type, _parameters.Count, defaultValue);
        _parameters.Add(p);
        _byHash[hash] = p;
        return p;
    }
}
