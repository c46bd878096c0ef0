using KORVEN.Engine.Physics;

namespace KORVEN.Balls.Manager;

// Balls that keep continuous collision detection for a while (after entering a hole), then go back
// to discrete. One list for all holes, so a ball entering a second hole restarts its time there.
public sealed partial class BallsManager
{
    private List<(BallC Ball, float Until)> _continuous = new(256);

    /// <summary>Continuous collision detection for <paramref name="seconds"/> of scaled time from now, then discrete.</summary>
    public void KeepContinuous(BallC ballC, float seconds)
    {
        for (var i = 0; i < _continuous.Count; i++)
        {
            if (_continuous[i].Ball != ballC) continue;
            _continuous.RemoveAt(i);
            break;
        }
        ballC.Rigidbody.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
        _continuous.Add((ballC, Time.Time + seconds));
    }

    /// <summary>Whether the ball still waits to go back to discrete detection.</summary>
    internal bool IsKeptContinuous(BallC ballC)
    {
        for (var i = 0; i < _continuous.Count; i++)
            if (_continuous[i].Ball == ballC) return true;
        return false;
    }

    protected override void Update()
    {
        var now = Time.Time;
        for (var i = _continuous.Count - 1; i >= 0; i--)
        {
            var (ball, until) = _continuous[i];
            if (now < until) continue;
            ball.Rigidbody.CollisionDetection = CollisionDetectionMode.Discrete;
            _continuous.RemoveAt(i);
        }
    }
}
