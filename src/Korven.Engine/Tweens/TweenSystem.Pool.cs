namespace KORVEN.Engine.Tweens;

// Preallocated tween and sequence cores. A core returns to its pool only in a pass's compaction,
// after it left the active list, so a core is never both running and free.
public sealed partial class TweenSystem
{
    private readonly Stack<TweenCore> _freeTweens = new();
    private readonly Stack<TweenCore> _freeSequences = new();
    private bool _warnedTweens;
    private bool _warnedSequences;

    /// <summary>Tween cores made so far (at least the capacity asked for).</summary>
    public int TweenCapacity { get; private set; }

    /// <summary>Sequence cores made so far (at least the capacity asked for).</summary>
    public int SequenceCapacity { get; private set; }

    /// <summary>
    /// Makes enough tween and sequence cores for that many to run at once, so play does not allocate.
    /// Asking for less than exists keeps what exists. Past the capacity more are made, with one warning.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (tweens < 0) throw new ArgumentOutOfRangeException(nameof(tweens), tweens, "Tween capacity must be zero or more.");
        if (sequences < 0) throw new ArgumentOutOfRangeException(nameof(sequences), sequences, "Sequence capacity must be zero or more.");
        for (; TweenCapacity < tweens; TweenCapacity++) _freeTweens.Push(new TweenCore(this, isSequence: false));
        for (; SequenceCapacity < sequences; SequenceCapacity++) _freeSequences.Push(new TweenCore(this, isSequence: true) { Items = new SequenceItem[8] });
        _active.EnsureCapacity(TweenCapacity + SequenceCapacity);
        _freeTweens.EnsureCapacity(TweenCapacity);
        _freeSequences.EnsureCapacity(SequenceCapacity);
    }

    internal TweenCore NewTween(TweenKind kind, float duration, object? target)
    {
        CheckDuration(duration);
        if (!_freeTweens.TryPop(out var core))
        {
            if (!_warnedTweens)
            {
                _warnedTweens = true;
                Host.Log.Warning($"More than {TweenCapacity} tweens are running; making more. Raise the capacity with SetCapacity.");
            }
            TweenCapacity++;
            core = new TweenCore(this, isSequence: false);
        }
        core.Kind = kind;
        core.Duration = duration;
        Begin(core, target);
        return core;
    }

    internal TweenCore NewSequenceCore()
    {
        if (!_freeSequences.TryPop(out var core))
        {
            if (!_warnedSequences)
            {
                _warnedSequences = true;
                Host.Log.Warning($"More than {SequenceCapacity} sequences are running; making more. Raise the capacity with SetCapacity.");
            }
            SequenceCapacity++;
            core = new TweenCore(this, isSequence: true) { Items = new SequenceItem[8] };
        }
        core.Kind = TweenKind.Sequence;
        Begin(core, null);
        return core;
    }

    private void Begin(TweenCore core, object? target)
    {
        core.Dead = false;
        core.Target = target;
        core.Ease = DefaultEase;
        core.Update = TweenUpdate.Frame;
        core.MadeInFrame = Host.Time.FrameCount;
        core.ActiveIndex = _active.Count;
        _active.Add(core);
    }

    /// <summary>A tween joining a sequence leaves the active list; it is recycled with the sequence.</summary>
    internal void Adopt(TweenCore sequence, TweenCore child)
    {
        _active[child.ActiveIndex] = null;
        child.ActiveIndex = -1;
        child.Parent = sequence;
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c is null) continue;
            if (c.Dead)
            {
                Recycle(c);
                continue;
            }
            c.ActiveIndex = w;
            _active[w++] = c;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(TweenCore c)
    {
        for (var i = 0; i < c.ItemCount; i++)
            if (c.Items[i].Child is { } child) Recycle(child);
        TakeBackPath(c);
        c.Reset();
        (c.IsSequence ? _freeSequences : _freeTweens).Push(c);
    }

    internal static void CheckDuration(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
    }
}
