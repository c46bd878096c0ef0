using KORVEN.Engine.Core;

namespace KORVEN.Engine.Tweens;

/// <summary>
/// The tweens of one host (host.Tweens()). Rules, pinned by TweenSystemTests and SequenceTests:
/// - Time is scaled game time. A frame tween first advances in the frame after the one it was made in;
///   a physics-step tween in the first step pass after it was made. So a tween made at clock T ends in
///   the first frame whose clock reaches T + delay + duration, like a routine waiting that long.
/// - Start values are read when a tween begins (after its delay, or when a sequence reaches it).
/// - The last update of a tween writes its exact end value, then OnComplete runs; then it is gone.
/// - Kill stops a tween at once: no callback of it runs afterwards. Kill with complete first jumps to
///   the end, running what a normal finish would (the end values, a sequence's remaining callbacks, OnComplete).
/// - A tween whose target (a GameObject, Transform or Component) or driven transform was destroyed
///   stops quietly, with no callbacks and no log; inside a sequence that stops the whole sequence.
///   Tweens of an inactive object keep running.
/// - An exception in a tween's callback or setter is logged and kills that tween (its outermost sequence).
/// - Tweens come from pools preallocated by <see cref="SetCapacity"/>; handles carry a version, so a
///   handle kept after its tween ended does nothing.
/// </summary>
public sealed partial class TweenSystem : HostSystem
{
    private const double Tolerance = 1e-6;

    // top-level tweens and sequences in the order they were made; null where a tween joined a sequence
    private readonly List<TweenCore?> _active = new();

    public TweenSystem(GameHost host) : base(host) => SetCapacity(200, 50);

    public override int Order => GameHost.SystemOrder.Tweens;

    /// <summary>Easing of tweens that name none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences not yet finished or killed.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
                if (c is { Dead: false }) n++;
            return n;
        }
    }

    protected internal override void BeforeSimulation(float dt) => RunPass(TweenUpdate.PhysicsStep, dt);

    protected internal override void AfterFrame(float dt) => RunPass(TweenUpdate.Frame, dt);

    /// <summary>Whether any running top-level tween or sequence has this target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var c in _active)
            if (c is { Dead: false } && ReferenceEquals(c.Target, target)) return true;
        return false;
    }

    /// <summary>
    /// Kills every running top-level tween and sequence whose target is <paramref name="target"/>
    /// (compared by reference; transform tweens have their transform as target). Returns how many.
    /// </summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var n = _active.Count; // tweens made by completion callbacks are left alone
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c is null || c.Dead || !ReferenceEquals(c.Target, target)) continue;
            Kill(c, complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c is null || c.Dead) continue;
            Kill(c, complete);
            killed++;
        }
        return killed;
    }

    private void RunPass(TweenUpdate kind, float dt)
    {
        var frame = Host.Time.FrameCount;
        var n = _active.Count; // tweens made during the pass wait for the next one
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c is null || c.Dead || c.Update != kind) continue;
            if (kind == TweenUpdate.Frame && c.MadeInFrame == frame) continue;
            Drive(c, c.Position + dt);
        }
        Compact();
    }
}
