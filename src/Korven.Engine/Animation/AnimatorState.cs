namespace KORVEN.Engine.Animation;

/// <summary>
/// A state of a controller: a clip of <see cref="Length"/> seconds that the content plays through
/// <see cref="Animate"/>, and the transitions that leave it, tried in the order they were added.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _length;

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop)
    {
        Controller = controller;
        Name = name;
        Hash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Hash { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, $"State '{Name}' needs a length of more than 0 seconds.");
            _length = value;
        }
    }

    /// <summary>A looping state plays again from the start; a non-looping one holds its end.</summary>
    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public AnimatorParameter? SpeedParameter { get; private set; }

    /// <summary>
    /// Poses the animator's object each frame while this state is current, with the position in the clip
    /// (0 to 1; the fraction of the current loop for a looping state, held at 1 at the end otherwise).
    /// </summary>
    public Action<Animator, float>? Animate { get; set; }

    /// <summary>Runs when the state is entered, before its first <see cref="Animate"/>.</summary>
    public Action<Animator>? OnEnter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState WithSpeedParameter(string floatParameter)
    {
        var p = Controller.RequireParameter(floatParameter, $"speed of state '{Name}'");
        if (p.Type != AnimatorParameterType.Float)
            throw new ArgumentException($"State '{Name}' of controller '{Controller.Name}' asked for {p} as its speed, which needs a Float parameter.");
        SpeedParameter = p;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        Controller.CheckOwn(to);
        var t = new AnimatorTransition(this, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Position in the clip for a normalized time (see <see cref="Animate"/>).</summary>
    internal float ClipPosition(float normalizedTime) =>
        Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);

    public override string ToString() => $"state '{Name}'";
}
