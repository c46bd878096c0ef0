using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN.Balls;

/// <summary>
/// Sweeps down through the field at level end and shrinks away every loose ball it meets; balls
/// in the form are spared. Hidden balls stay tracked, invisible, until the level goes.
/// </summary>
public sealed class HideBallsTrigger : Component
{
    private BallsManager? _ballsManager;

    public void SetBallsManager(BallsManager bm) => _ballsManager = bm;

    public void Activate() => Transform.DoMoveY(-10f, 1.5f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BallTrigger.BallTag)) return;
        var manager = _ballsManager ?? throw new InvalidOperationException($"'{Name}' met a ball before the form gave it the registry.");
        var ballC = manager.GetBallC(other.GameObject);
        if (manager.IsBallInForm(ballC)) return;
        ballC.Rigidbody.IsKinematic = true;
        ballC.Collider.Enabled = false;
        ballC.GO.Transform.DoScale(Vector3.Zero, 0.5f);
    }
}
