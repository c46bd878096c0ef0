/*
 * Evaluates tweens at a position in their own time. RunPass, Kill and Complete go through Drive,
 * which calls Evaluate; for a sequence that goes on to EvaluateItems, which calls Evaluate again
 * for nested tweens. Setters and callbacks can kill the tween midway, so Root.Dead is checked
 * after they run, and false unwinds the whole tree.
 */
namespace KORVEN.Engine.Tweens;

// Moving tweens and sequences along their time line.
public sealed partial class TweenSystem
{
    internal void Kill(TweenCore root, bool complete)
    {
        if (root.Dead) return;
        if (complete)
        {
            // inside its own callback the jump to the end happens when that callback returns
            if (root.InAdvance) { root.CompleteRequested = true; return; }
            Drive(root, root.Span);
        }
        // Only the flag is set; Compact recycles the core later, so loops over the active list
        // keep their indexes.
        root.Dead = true;
    }

    internal void Complete(TweenCore root)
    {
        if (root.Dead) return;
        if (root.InAdvance) { root.CompleteRequested = true; return; }
        Drive(root, root.Span);
    }

    private void Drive(TweenCore root, double position)
    {
        root.InAdvance = true;
        try
        {
            if (!Evaluate(root, position)) return;
            // Handles completion asked for by a callback. The flag is cleared first so that a
            // request made during the jump is seen too.
            while (root.CompleteRequested && !root.Dead && !root.Done)
            {
                root.CompleteRequested = false;
                if (!Evaluate(root, root.Span)) return;
            }
        }
        finally
        {
            // Left set, this would make later completing calls only queue a request.
            root.InAdvance = false;
            root.CompleteRequested = false;
            if (root.Done) root.Dead = true;
        }
    }

    /// <summary>Puts a tween at <paramref name="position"/> seconds of its own time; false when its outermost tween died meanwhile.</summary>
    private bool Evaluate(TweenCore c, double position)
    {
        if (c.Done) return true;
        if (c.TargetGone)
        {
            c.Root.Dead = true;
            return false;
        }
        c.Position = position;
        var local = position - c.Delay;
        // Still in the delay: with Delay 0.5 and position 0.3, local is -0.2 and nothing is
        // captured yet.
        if (local + Tolerance < 0) return true;
        try
        {
            if (!c.Started)
            {
                c.Started = true;
                c.Capture();
            }
            // A zero duration is complete at once, so the division by Duration below is not
            // reached.
            var complete = local + Tolerance >= c.Duration;
            if (c.IsSequence)
            {
                if (!EvaluateItems(c, complete ? c.Duration : local)) return false;
            }
            else
            {
                c.Apply(complete ? 1f : Easing.Evaluate(c.Ease, (float)(local / c.Duration)), complete);
                if (c.Root.Dead) return false;
            }
            if (c.OnUpdate is { } update)
            {
                update();
                if (c.Root.Dead) return false;
            }
            if (complete)
            {
                // Set before OnComplete, so a Complete call from that callback does not run the
                // ending again.
                c.Done = true;
                // traced by the callback's owner: the game's code that allocated, not the tween system
                var mark = Host.AllocationTrace.Begin();
                c.OnComplete?.Invoke();
                Host.AllocationTrace.End(mark, "tween OnComplete", c.OnComplete?.Target);
            }
            return !c.Root.Dead;
        }
        catch (Exception e)
        {
            // An exception in a nested tween is caught at its own level and returned as false, so
            // it is logged once.
            var root = c.Root;
            root.Dead = true;
            Host.Log.Exception(e, $"Callback of {root}");
            return false;
        }
    }

    /// <summary>Items in start order: callbacks fire once when reached, nested tweens follow the sequence's time.</summary>
    private bool EvaluateItems(TweenCore sequence, double time)
    {
        var items = sequence.Items;
        for (var i = 0; i < sequence.ItemCount; i++)
        {
            ref var item = ref items[i];
            // Stopping here relies on the items being sorted by start time.
            if (item.Start > time + Tolerance) break;
            if (item.Child is { } child)
            {
                // A child starting at 2 gets position 0.5 when the sequence is at 2.5; its own
                // delay counts from there.
                if (!child.Done && !Evaluate(child, time - item.Start)) return false;
            }
            else if (!item.Fired)
            {
                item.Fired = true;
                var mark = Host.AllocationTrace.Begin();
                item.Callback!();
                Host.AllocationTrace.End(mark, "tween callback", item.Callback.Target);
                if (sequence.Root.Dead) return false;
            }
        }
        return true;
    }
}
