using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Animation;

/// <summary>
/// Plays a controller's state machine on its object. Each frame after the frame callbacks (pinned by AnimatorTests):
/// 1. on the first frame, or after a reset or Play, the state is entered: its OnEnter, then its Animate at its start;
/// 2. otherwise the state's clock advances by the frame time times Speed, the state's speed and its speed parameter;
///    then the any-state transitions and then the state's own are tried in order, and the first that passes is taken:
///    the triggers it tests are reset (so one SetTrigger fires one transition), and the destination is entered;
///    at most one transition a frame;
/// 3. the current state's Animate poses the object.
/// Triggers wait, set, until a transition uses them. Disabling the animator or its object returns it to the default
/// state with default parameter values, unless KeepStateOnDisable is set; parameters may be set while it is disabled.
/// </summary>
public sealed partial class Animator : Component, ISlotted
{
    [DesignerSet] private AnimatorController? _controller;
    private AnimatorState? _current;
    private bool _entered;
    private float _normalizedTime;

    private int _slot = -1; // in the host's running list

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    /// <summary>Assigning another controller starts over at its default state with its default values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _current = null;
            Unbind();
            // the value slots are made now, not at the first parameter set (a panel's first show in play)
            Bind();
        }
    }

    // a clone gets its template's controller as designer state; its slots are made with it
    protected internal override void OnCloned() => Bind();

    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (menus that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool KeepStateOnDisable { get; set; }

    /// <summary>The current state, or null before the first frame.</summary>
    public AnimatorState? CurrentState => _current;
    public string? CurrentStateName => _current?.Name;

    /// <summary>Play-throughs of the current state so far (1.5 is halfway through the second loop).</summary>
    public float NormalizedTime => _normalizedTime;

    public bool IsInState(string stateName) => _current is not null && _current.Name == stateName;

    /// <summary>Jumps to a state; it is entered at the next animation step.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName)
            ?? throw new ArgumentException($"Animator on '{Name}' was asked to play state '{stateName}', which controller '{_controller?.Name ?? "(none)"}' does not have.");
        Enter(state, normalizedTime);
    }

    /// <summary>A stable id of a parameter or state name; compute it once and use it instead of the name.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>One animation step; the host calls it once a frame.</summary>
    internal void Step(float dt)
    {
        var controller = _controller;
        if (controller is null) return;
        Bind();
        if (_current is null)
        {
            if (controller.DefaultState is not { } start) return;
            Enter(start, 0f);
        }
        if (!_entered)
        {
            Arrive();
            return;
        }
        var state = _current!;
        var previous = _normalizedTime;
        var speed = Speed * state.Speed * (state.SpeedParameter is { } sp ? _floats[sp.Index] : 1f);
        _normalizedTime += dt * speed / state.Length;
        if (TryTransitions(controller.AnyStateTransitions, state, previous) || TryTransitions(state.Transitions, state, previous)) return;
        Pose();
    }

    private bool TryTransitions(IReadOnlyList<AnimatorTransition> transitions, AnimatorState state, float previous)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (!t.IsValid || (t.From is null && t.To == state && !t.CanTransitionToSelf)) continue;
            if (!ExitTimeReached(t, state, previous) || !ConditionsHold(t)) continue;
            var conditions = t.Conditions;
            for (var c = 0; c < conditions.Count; c++)
                if (conditions[c].Parameter.Type == AnimatorParameterType.Trigger) _floats[conditions[c].Parameter.Index] = 0f;
            Enter(t.To, t.Offset);
            Arrive();
            return true;
        }
        return false;
    }

    private bool ExitTimeReached(AnimatorTransition t, AnimatorState state, float previous)
    {
        if (!t.HasExitTime) return true;
        var e = t.ExitTime;
        if (state.Loop && e < 1f) return MathF.Floor(_normalizedTime - e) > MathF.Floor(previous - e);
        return _normalizedTime >= e;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var (p, mode, threshold) = conditions[i];
            var ok = p.Type == AnimatorParameterType.Int
                ? mode switch
                {
                    AnimatorConditionMode.Greater => _ints[p.Index] > threshold,
                    AnimatorConditionMode.Less => _ints[p.Index] < threshold,
                    AnimatorConditionMode.Equals => _ints[p.Index] == (int)threshold,
                    AnimatorConditionMode.NotEqual => _ints[p.Index] != (int)threshold,
                    _ => false,
                }
                : mode switch
                {
                    AnimatorConditionMode.If => _floats[p.Index] != 0f,
                    AnimatorConditionMode.IfNot => _floats[p.Index] == 0f,
                    AnimatorConditionMode.Greater => _floats[p.Index] > threshold,
                    AnimatorConditionMode.Less => _floats[p.Index] < threshold,
                    _ => false,
                };
            if (!ok) return false;
        }
        return true;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _current = state;
        _normalizedTime = normalizedTime;
        _entered = false;
    }

    private void Arrive()
    {
        _entered = true;
        var state = _current!;
        state.OnEnter?.Invoke(this);
        if (_current == state && _entered) Pose();
    }

    private void Pose()
    {
        var state = _current!;
        state.Animate?.Invoke(this, state.ClipPosition(_normalizedTime));
    }

    private void ResetToDefaults()
    {
        _current = null;
        _entered = false;
        _normalizedTime = 0f;
        ResetParameters();
    }

    protected internal override void OnEnable() => RequireHost.GetSystem<AnimatorSystem>().Add(this);

    protected internal override void OnDisable()
    {
        if ((Host ?? GameObject.LastHost) is { } host && host.TryGetSystem<AnimatorSystem>(out var system)) system.Remove(this);
        if (!KeepStateOnDisable) ResetToDefaults();
    }

}
