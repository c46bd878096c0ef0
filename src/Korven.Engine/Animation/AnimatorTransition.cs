namespace KORVEN.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds and, with an exit time,
/// once the state has played that far. A transition needs a condition or an exit time; one with neither is never taken.
/// Transitions are instant.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalized time of the state from which the transition may be taken. In a looping state an exit time below 1
    /// recurs in every loop and is checked only as the clip passes it; otherwise it holds from then on.
    /// </summary>
    public float ExitTime { get; set; }

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>Whether a transition from any state may re-enter the current state (off: it would restart every frame its conditions hold).</summary>
    public bool CanTransitionToSelf { get; set; }

    internal bool IsValid => HasExitTime || _conditions.Count > 0;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = To.Controller.RequireParameter(parameter, $"transition to '{To.Name}'");
        if (!Suits(p.Type, mode))
            throw new ArgumentException($"The transition to '{To.Name}' tests {p} with {mode}, which does not suit that parameter type.");
        _conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    private static bool Suits(AnimatorParameterType type, AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
        _ => false,
    };

    public override string ToString() => $"transition {(From is null ? "any state" : From.Name)} -> {To.Name}";
}
