using System.Collections;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Routines;

/// <summary>
/// A routine its owner keeps and runs again and again without allocating. The rules, pinned by
/// KeptRoutineTests:
/// - The body loops; each pass is one run and ends with <c>yield return Wait.EndOfRun</c>, which parks
///   the iterator at the top of its loop until the next <see cref="Start"/>. The first iterator is
///   made with the kept routine (with its owner, behind the loading screen), so starting makes nothing.
/// - A run has no handle: <see cref="Start"/> returns nothing, so no caller can hold a run and later
///   stop or await another run that reuses the same iterator. The owner stops its own runs with
///   <see cref="Stop"/>.
/// - A run is a routine like any other: its first segment runs inside <see cref="Start"/>, it resumes
///   in start order with the rest, and deactivating or destroying the owner stops it.
/// - A start while every iterator is busy in a run, or after a run was stopped, failed or ended
///   without <c>Wait.EndOfRun</c>, makes a fresh iterator from the body (allocating, as
///   <see cref="Component.StartRoutine"/> does), so runs never share one.
/// - A run reads its arguments from its owner's fields before its first yield: a later start may
///   change them.
/// </summary>
public sealed class KeptRoutine
{
    private readonly Component _owner;
    private readonly Func<IEnumerator> _body;
    // parked iterators and running ones; a stopped or ended one is replaced at the next start
    private readonly List<Routine> _runs = new(1);

    public KeptRoutine(Component owner, Func<IEnumerator> body)
    {
        _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        _body = body ?? throw new ArgumentNullException(nameof(body));
        _runs.Add(Make());
    }

    /// <summary>True while a run goes (has started and not reached <c>Wait.EndOfRun</c>, ended or been stopped).</summary>
    public bool IsRunning
    {
        get
        {
            for (var i = 0; i < _runs.Count; i++)
                if (_runs[i].IsRunning) return true;
            return false;
        }
    }

    /// <summary>Starts a run; its first segment runs inside this call. An inactive owner logs an error and runs nothing.</summary>
    public void Start()
    {
        _owner.RequireHost.Routines.Run(_owner, Take());
    }

    /// <summary>Stops every run of this routine; the next start begins at the top of the body.</summary>
    public void Stop()
    {
        for (var i = 0; i < _runs.Count; i++) _runs[i].Stop();
    }

    private Routine Take()
    {
        for (var i = 0; i < _runs.Count; i++)
            if (_runs[i].Parked) return _runs[i];
        // a stopped or ended iterator cannot go back to the top: its place takes a fresh one
        for (var i = 0; i < _runs.Count; i++)
            if (!_runs[i].IsRunning) return _runs[i] = Make();
        var fresh = Make();
        _runs.Add(fresh);
        return fresh;
    }

    private Routine Make()
    {
        var body = _body() ?? throw new InvalidOperationException($"The kept routine of {_owner} made no body.");
        return new Routine(_owner, body) { IsRunning = false, Parked = true };
    }
}
