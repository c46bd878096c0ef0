using System.Collections;
using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Routines;

/// <summary>
/// Runs the routines of one host. Resumption order is the order routines were started.
/// A routine waiting for a frame never resumes in the frame that made it wait; seconds are
/// compared against the scaled clock with a small tolerance so 18 frames of 1/60 s reach 0.3 s.
/// A wait that is already over (a holding condition, a finished routine) resumes at once, in a
/// loop rather than by recursion, so no routine can overflow the stack; after
/// <see cref="MaxImmediateResumesPerFrame"/> such resumptions in one frame the routine is logged
/// (once) and waits for the next frame instead. Pinned by RoutineTimingTests.
/// </summary>
public sealed class RoutineRunner
{
    /// <summary>How far short of a wait's end the scaled clock may be and still reach it (frames of 1/60 s add up inexactly).</summary>
    public const double ClockTolerance = 1e-6;

    /// <summary>Resumptions of one routine within one frame before it is made to wait a frame.</summary>
    public const int MaxImmediateResumesPerFrame = 10_000;

    private readonly GameHost _host;
    private readonly List<Routine?> _routines = new(256);
    private int _holes;

    internal RoutineRunner(GameHost host) => _host = host;

    public int RunningCount => _routines.Count - _holes;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body) { IsRunning = false };
        Run(owner, r);
        return r;
    }

    /// <summary>Runs a new routine or a kept one's parked iterator: at the end of the order, its first segment now.</summary>
    internal void Run(Component owner, Routine r)
    {
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Error($"Routine of {owner} was not started: its object is inactive.");
            return;
        }
        r.Parked = false;
        r.IsRunning = true;
        r.Runner = this;
        r.WaitKind = RoutineWait.None;
        r.ResumeFrame = -1;
        r.CapLogged = false;
        r.Slot = _routines.Count;
        _routines.Add(r);
        Advance(r);
    }

    internal void Forget(Routine r)
    {
        var i = r.Slot;
        if (i >= 0 && i < _routines.Count && _routines[i] == r) { _routines[i] = null; _holes++; }
        r.Slot = -1;
        r.Runner = null;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i] is { } r && r.Owner == owner) r.Stop();
    }

    internal void StopAllOn(GameObject go)
    {
        for (var i = 0; i < _routines.Count; i++)
            if (_routines[i] is { } r && r.Owner.GameObject == go) r.Stop();
    }

    /// <summary>After a physics step: resumes routines that waited for one.</summary>
    internal void AfterPhysicsStep()
    {
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r is null || r.WaitKind != RoutineWait.PhysicsStep) continue;
            if (_host.Time.PhysicsStepCount <= r.WaitFromStep) continue;
            Advance(r);
        }
    }

    /// <summary>After frame callbacks: resumes routines waiting for a frame, seconds, a condition or another routine.</summary>
    internal void AfterFrame()
    {
        var n = _routines.Count;
        var frame = _host.Time.FrameCount;
        var clock = _host.Time.TimeAsDouble;
        for (var i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r is null || frame <= r.WaitFromFrame) continue;
            switch (r.WaitKind)
            {
                case RoutineWait.Frame:
                    Advance(r);
                    break;
                case RoutineWait.Seconds:
                    if (clock + ClockTolerance >= r.WakeTime) Advance(r);
                    break;
                case RoutineWait.Condition:
                    bool ok;
                    try { ok = r.Condition!(); }
                    catch (Exception e) { Fail(r, e); continue; }
                    if (ok) Advance(r);
                    break;
                case RoutineWait.Routine:
                    if (!r.Awaited!.IsRunning) Advance(r);
                    break;
                case RoutineWait.Operation:
                    if (r.AwaitedOperation!.IsDone) Advance(r);
                    break;
            }
        }
    }

    /// <summary>Drops stopped entries; called once a frame.</summary>
    internal void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r is null) continue;
            r.Slot = w;
            _routines[w++] = r;
        }
        _routines.RemoveRange(w, _routines.Count - w);
        _holes = 0;
    }

    private void Advance(Routine r)
    {
        var frame = _host.Time.FrameCount;
        if (r.ResumeFrame != frame) { r.ResumeFrame = frame; r.ResumesThisFrame = 0; }
        while (r.IsRunning)
        {
            bool more;
            var mark = _host.AllocationTrace.Begin();
            try { more = r.Body.MoveNext(); }
            catch (Exception e) { _host.AllocationTrace.End(mark, "routine", r.Body); Fail(r, e); return; }
            _host.AllocationTrace.End(mark, "routine", r.Body);
            if (!r.IsRunning) return;
            if (!more) { Finish(r); return; }
            if (!Schedule(r, r.Body.Current)) return;
            if (++r.ResumesThisFrame < MaxImmediateResumesPerFrame) continue;
            // the wait stays as scheduled, so it is checked again next frame
            if (!r.CapLogged)
            {
                r.CapLogged = true;
                _host.Log.Error($"Routine of {r.Owner} resumed {MaxImmediateResumesPerFrame} times in one frame without waiting; it waits for the next frame.");
            }
            return;
        }
    }

    /// <summary>Sets what <paramref name="r"/> waits for; true when that wait is already over.</summary>
    private bool Schedule(Routine r, object? value)
    {
        r.WaitFromFrame = _host.Time.FrameCount;
        r.WaitFromStep = _host.Time.PhysicsStepCount;
        r.Condition = null;
        r.Awaited = null;
        r.AwaitedOperation = null;
        switch (value)
        {
            case null:
            case Wait.FrameMarker:
                r.WaitKind = RoutineWait.Frame;
                return false;
            case Wait.PhysicsStepMarker:
                r.WaitKind = RoutineWait.PhysicsStep;
                return false;
            case Wait.EndOfRunMarker:
                Finish(r);
                // a kept routine's iterator now stands at the top of its loop, ready for the next run
                r.Parked = true;
                return false;
            case WaitForSeconds s:
                r.WaitKind = RoutineWait.Seconds;
                r.WakeTime = _host.Time.TimeAsDouble + s.Seconds;
                return false;
            case WaitUntil u:
                r.WaitKind = RoutineWait.Condition;
                r.Condition = u.Condition;
                try { return u.Condition(); }
                catch (Exception e) { Fail(r, e); return false; }
            case Routine other:
                r.WaitKind = RoutineWait.Routine;
                r.Awaited = other;
                return !other.IsRunning;
            case IEnumerator nested:
                var child = Start(r.Owner, nested);
                r.WaitKind = RoutineWait.Routine;
                r.Awaited = child;
                return !child.IsRunning;
            case IAwaitable op:
                r.WaitKind = RoutineWait.Operation;
                r.AwaitedOperation = op;
                return false;
            default:
                _host.Log.Error($"Routine of {r.Owner} yielded an unknown value of type {value.GetType().Name}; the routine was stopped.");
                r.Stop();
                return false;
        }
    }

    private void Finish(Routine r)
    {
        r.WaitKind = RoutineWait.None;
        r.Stop();
    }

    private void Fail(Routine r, Exception e)
    {
        _host.Log.Exception(e, $"Routine of {r.Owner}");
        r.Stop();
    }
}
