/*
 * Builds a sorted time line of child tweens and callbacks on a pooled core shared by all copies of
 * the handle. Each filling method gets the core from Editable, checks its arguments, lets Child
 * adopt a tween, and has Add place the item and stretch Duration. The filling methods throw on an
 * ended handle, whereas the setters, Kill and Complete go through Tween and do nothing then.
 */
namespace KORVEN.Engine.Tweens;

/// <summary>
/// Handle of a sequence: a time line of tweens and callbacks, filled before it first plays (in the
/// frame it is made) and then played linearly. Append puts an item at the current end; Join at the
/// start of the tween added last; Insert at a given time. Intervals lengthen the time line. Items at
/// the same time run in the order they were added. Converts to <see cref="Tween"/> to nest it in
/// another sequence. Like <see cref="Tween"/>, an ended handle is inert.
/// </summary>
public readonly struct Sequence
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Sequence(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>
    /// Passes on the stored version, not the core's current one, so a handle whose core was reused
    /// stays inert after conversion.
    /// </summary>
    public static implicit operator Tween(Sequence sequence) => new(sequence._core, sequence._version);

    private Tween AsTween => this;

    public bool IsActive => AsTween.IsActive;

    /// <summary>Length of the time line in seconds.</summary>
    public float Duration => AsTween.Duration;

    public float Elapsed => AsTween.Elapsed;

    public object? Target => AsTween.Target;

    public Sequence Append(Tween tween)
    {
        var s = Editable();
        var child = Child(s, tween);
        // Must be read before Add, which moves Duration to the end of the new tween.
        s.LastTweenStart = s.Duration;
        Add(s, s.Duration, child, null);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        var s = Editable();
        var child = Child(s, tween);
        // LastTweenStart is left as it is by Join, intervals and callbacks. With spans of 2 and 1,
        // Append, AppendInterval(1), Append puts the second tween at 3; joining one of span 5 also
        // starts at 3 and makes Duration 8.
        Add(s, s.LastTweenStart, child, null);
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        var s = Editable();
        // Checked before Child, so a bad time throws while the tween is still free to be used
        // elsewhere.
        CheckTime(atSeconds);
        var child = Child(s, tween);
        s.LastTweenStart = atSeconds;
        Add(s, atSeconds, child, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        var s = Editable();
        CheckTime(seconds);
        s.Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Editable();
        Add(s, s.Duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Editable();
        CheckTime(atSeconds);
        Add(s, atSeconds, null, callback);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        AsTween.SetTarget(target);
        return this;
    }

    public Sequence SetUpdate(TweenUpdate update)
    {
        AsTween.SetUpdate(update);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        AsTween.OnUpdate(callback);
        return this;
    }

    public void Kill(bool complete = false) => AsTween.Kill(complete);

    public void Complete() => AsTween.Complete();

    public override string ToString() => AsTween.ToString();

    /// <summary>
    /// Returns the core only while the time line may still change. The Core property is null once
    /// the version no longer matches, and Position counts the delay too, so a sequence that has
    /// spent time waiting is also refused.
    /// </summary>
    private TweenCore Editable()
    {
        var c = AsTween.Core;
        if (_core is null) throw new InvalidOperationException("This sequence handle is empty; make sequences with host.Tweens().Sequence().");
        if (c is null || c.Dead || c.Done || c.Root.Dead) throw new InvalidOperationException("This sequence was killed or has finished; make a new one.");
        if (c.Parent is not null) throw new InvalidOperationException("This sequence is inside another sequence; fill it before nesting it.");
        if (c.Started || c.Position > 0) throw new InvalidOperationException("This sequence has begun playing; fill a sequence in the frame it is made.");
        return c;
    }

    /// <summary>
    /// Adopts the tween as the last step, so a refused one is left untouched. Testing for the
    /// sequence itself is enough to prevent loops, since Editable refuses a sequence that has a
    /// parent and this method refuses a child that has one.
    /// </summary>
    private static TweenCore Child(TweenCore sequence, Tween tween)
    {
        var c = tween.Core;
        if (c is null || c.Dead || c.Done) throw new InvalidOperationException("Cannot add a tween that was killed or has finished to a sequence.");
        if (ReferenceEquals(c, sequence)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (c.System != sequence.System) throw new InvalidOperationException("Cannot add a tween of another host to a sequence.");
        if (c.Parent is not null) throw new InvalidOperationException($"The {c} is already in a sequence.");
        if (c.Started || c.Position > 0) throw new InvalidOperationException($"The {c} has already begun; add tweens to a sequence in the frame they are made.");
        sequence.System.Adopt(sequence, c);
        return c;
    }

    /// <summary>
    /// Keeps Items sorted by Start. The strict comparison stops behind equal times, which preserves
    /// the order of adding: with starts 0, 2, 2, 5, a new item at 2 goes to index 3 and the 5 moves
    /// up.
    /// </summary>
    private static void Add(TweenCore s, double start, TweenCore? child, Action? callback)
    {
        if (s.ItemCount == s.Items.Length) Array.Resize(ref s.Items, Math.Max(8, s.Items.Length * 2));
        var i = s.ItemCount;
        while (i > 0 && s.Items[i - 1].Start > start) i--;
        Array.Copy(s.Items, i, s.Items, i + 1, s.ItemCount - i);
        s.Items[i] = new SequenceItem { Start = start, Child = child, Callback = callback };
        s.ItemCount++;
        // A callback has no length, but one placed past the end still extends the time line: at 5
        // in a sequence of 3 it makes Duration 5.
        var end = (float)(start + (child?.Span ?? 0));
        if (end > s.Duration) s.Duration = end;
    }

    private static void CheckTime(float seconds)
    {
        // Written as a negation so that NaN, which fails every comparison, is refused as well.
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time in a sequence must be a finite number of seconds, zero or more.");
    }
}
