using System.Collections;
using KORVEN.Engine.Core;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Routines;

/// <summary>
/// Runs the routines of one host. Resumption order is the order routines were started.
/// A routine waiting for a frame never resumes in the frame that made it wait; seconds are
/// compared against the scaled clock with a small tolerance so 18 frames of 1/60 s reach 0.3 s.
/// </summary>
public sealed class RoutineRunner
{
    private const double ClockTolerance = 1e-6;
    private readonly GameHost _host;
    private readonly List<Routine?> _routines = new(256);
    private int _holes;

    internal RoutineRunner(GameHost host) => _host = host;

    public int RunningCount => _routines.Count - _holes;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body) { Runner = this };
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _host.Log.Error($"Routine of {owner} was not started: its object is inactive.");
            r.IsRunning = false;
            return r;
        }
        r.Slot = _routines.Count;
        _routines.Add(r);
        Advance(r);
        return r;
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
        if (!r.IsRunning) return;
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e) { Fail(r, e); return; }
        if (!r.IsRunning) return;
        if (!more) { Finish(r); return; }
        Schedule(r, r.Body.Current);
    }

    private void Schedule(Routine r, object? value)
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
                break;
            case Wait.PhysicsStepMarker:
                r.WaitKind = RoutineWait.PhysicsStep;
                break;
            case WaitForSeconds s:
                r.WaitKind = RoutineWait.Seconds;
                r.WakeTime = _host.Time.TimeAsDouble + s.Seconds;
                break;
            case WaitUntil u:
                r.WaitKind = RoutineWait.Condition;
                r.Condition = u.Condition;
                // a condition that already holds does not wait a frame
                bool now;
                try { now = u.Condition(); }
                catch (Exception e) { Fail(r, e); return; }
                if (now) { Advance(r); }
                break;
            case Routine other:
                r.WaitKind = RoutineWait.Routine;
                r.Awaited = other;
                if (!other.IsRunning) Advance(r);
                break;
            case IEnumerator nested:
                var child = Start(r.Owner, nested);
                r.WaitKind = RoutineWait.Routine;
                r.Awaited = child;
                if (!child.IsRunning) Advance(r);
                break;
            case IAwaitable op:
                r.WaitKind = RoutineWait.Operation;
                r.AwaitedOperation = op;
                break;
            default:
                _host.Log.Error($"Routine of {r.Owner} yielded an unknown value of type {value.GetType().Name}; the routine was stopped.");
                r.Stop();
                break;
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
