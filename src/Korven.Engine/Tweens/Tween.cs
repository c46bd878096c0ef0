namespace KORVEN.Engine.Tweens;

/// <summary>
/// Handle of a running tween (or, converted, of a sequence). Setters chain. Once the tween has finished
/// or was killed the handle is inert: setters, Kill and Complete do nothing, even when the pooled tween
/// behind it is reused. The default handle is inert too.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core) : this(core, core.Version) { }

    internal Tween(TweenCore? core, int version)
    {
        _core = core;
        _version = version;
    }

    /// <summary>The core while it still belongs to this handle (maybe finished, not yet reused).</summary>
    internal TweenCore? Core => _core is { } c && c.Version == _version ? c : null;

    private TweenCore? Live => Core is { Done: false } c && !c.Root.Dead ? c : null;

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Part of a sequence, which then owns its timing.</summary>
    public bool IsInSequence => Live?.Parent is not null;

    /// <summary>Seconds of tweening, without the delay.</summary>
    public float Duration => Core?.Duration ?? 0f;

    public float Delay => Core?.Delay ?? 0f;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => (float)(Core?.Position ?? 0);

    public object? Target => Live?.Target;

    public Tween SetEase(Ease ease)
    {
        if (Live is not { } c) return this;
        if (c.IsSequence) throw new InvalidOperationException("A sequence plays its time line linearly; set easings on the tweens inside it.");
        c.Ease = ease;
        return this;
    }

    /// <summary>Waits this long before beginning; only before the tween has begun.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is not { } c) return this;
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be a finite number of seconds, zero or more.");
        if (c.Parent is not null) throw new InvalidOperationException("A tween inside a sequence keeps the place it was given there; set its delay before adding it.");
        if (c.Started || c.Position > 0) throw new InvalidOperationException("The tween has already begun; set its delay when making it.");
        c.Delay = seconds;
        return this;
    }

    /// <summary>The object the tween belongs to: KillTweensOf finds it by this, and it stops quietly when that object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    public Tween SetUpdate(TweenUpdate update)
    {
        if (Live is not { } c) return this;
        if (c.Parent is not null) throw new InvalidOperationException("A tween inside a sequence advances with the sequence; set the update on the sequence.");
        c.Update = update;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (also through Complete or Kill with complete), never after a plain Kill.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>Runs after every update of the tween's value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Live is { } c) c.OnUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (c.Parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot be killed alone; kill the sequence.");
        c.System.Kill(c, complete);
    }

    /// <summary>Jumps to the end: end values, remaining sequence callbacks, then OnComplete.</summary>
    public void Complete()
    {
        if (Live is not { } c) return;
        if (c.Parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot be completed alone; complete the sequence.");
        c.System.Complete(c);
    }

    public override string ToString() => Core?.ToString() ?? "inert tween";
}
