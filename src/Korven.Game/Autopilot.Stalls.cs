using System.Numerics;
using KORVEN.Balls.Manager;

namespace KORVEN;

// A ball the scoop cannot get to (against the island's edge, behind a prop) or a pile it cannot
// push through would hold the autopilot forever: when the scoop has made no headway for
// stallSeconds, it backs off towards the open middle of the field for backOffSeconds, and a ball it
// was fetching is left alone for ignoreSeconds. A ball the scoop keeps chasing without ever bringing
// it home (it rolls ahead, or slips out on the turn to the hole) is no stall, the scoop moves all
// along: once it has been fetched for chaseSeconds in all, it is left alone the same way.
public sealed partial class Autopilot
{
    public float chaseSeconds = 8f;
    public float stallSeconds = 2.5f;
    public float stallDistance = 0.4f;
    public float ignoreSeconds = 12f;
    public float backOffSeconds = 1.5f;
    public Vector3 openField = new(0f, 0f, -3f);

    // room for the few balls left alone at a time (they expire after ignoreSeconds), so the first one in play makes none
    private readonly Dictionary<BallC, float> _ignoredUntil = new(64);
    private readonly List<BallC> _expired = new(64);
    private Vector3 _progressFrom;
    private float _progressSince;
    private float _backOffUntil = -1f;
    private Vector3 _backOffTo;
    private readonly Dictionary<BallC, float> _chasedFor = new(256);

    private bool TryBackOff(Vector3 scoop, out Vector2 move)
    {
        move = Vector2.Zero;
        if (Time.Time >= _backOffUntil) return false;
        return Toward(scoop, _backOffTo, out move);
    }

    private bool IsIgnored(BallC ball, float now) => _ignoredUntil.TryGetValue(ball, out var until) && now < until;

    private void ForgetStalls()
    {
        _ignoredUntil.Clear();
        _backOffUntil = -1f;
        _chasedFor.Clear();
        _progressSince = Time.Time;
        if (_scoop is not null) _progressFrom = _scoop.Position;
    }

    /// <summary>Called each frame the autopilot steers; <paramref name="fetching"/> is the ball it heads for, if any.</summary>
    private void WatchProgress(BallC? fetching)
    {
        var now = Time.Time;
        var at = _scoop!.Position;
        if (fetching is not null && WatchChase(fetching, now)) return;
        if (now < _backOffUntil || GroundDistanceSquared(at, _progressFrom) > stallDistance * stallDistance)
        {
            _progressFrom = at;
            _progressSince = now;
            return;
        }
        if (now - _progressSince < stallSeconds) return;
        if (fetching is not null) _ignoredUntil[fetching] = now + ignoreSeconds;
        _target = null;
        _delivering = false;
        _backOffUntil = now + backOffSeconds;
        // away from where it is stuck: to the open middle, or past it when it is stuck there
        _backOffTo = GroundDistanceSquared(at, openField) > 4f ? openField : openField + new Vector3(0f, 0f, -4f);
        _progressFrom = at;
        _progressSince = now;
        ForgetExpired(now);
    }

    // the time fetching one ball adds up over the level, across the runs that lost it again; true when it was given up
    private bool WatchChase(BallC fetching, float now)
    {
        _chasedFor.TryGetValue(fetching, out var chased);
        chased += Time.DeltaTime;
        if (chased < chaseSeconds)
        {
            _chasedFor[fetching] = chased;
            return false;
        }
        _chasedFor.Remove(fetching);
        _ignoredUntil[fetching] = now + ignoreSeconds;
        _target = null;
        ForgetExpired(now);
        return true;
    }

    private void ForgetExpired(float now)
    {
        foreach (var (ball, until) in _ignoredUntil)
            if (until <= now) _expired.Add(ball);
        foreach (var ball in _expired) _ignoredUntil.Remove(ball);
        _expired.Clear();
    }
}
