/*
 * Gives the scoop its own physics and force on top of the ball list kept by the base trigger.
 * SetInTriggerValues hands a ball the scoop's values from the settings passed to Construct, while
 * FixedUpdate pulls the listed balls towards a point when the magnet is on.
 */
using KORVEN.Core.Settings;
using KORVEN.Engine.Assets;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls.Manager;

/// <summary>The volume of the player's scoop: scoop physics, the hard-push load and an optional pull.</summary>
public sealed class ScoopBallTrigger : BallTrigger
{
    public int hardPushBallsCount = 15;

    [Header("Magnet")]
    public bool magnetEnabled;
    public float magnetForce = 50f;
    public Transform? magnetForcePoint;

    private SO_BallsSettings _ballsSettings = null!;

    public void Construct(SO_BallsSettings ballsSettings) => _ballsSettings = ballsSettings;

    /// <summary>
    /// Read live from the list: with the default 15, fourteen balls give false and the fifteenth
    /// gives true.
    /// </summary>
    public bool IsHardPushNow => BallsInTrigger.Count >= hardPushBallsCount;

    protected override void FixedUpdate()
    {
        if (!magnetEnabled || magnetForcePoint is null) return;
        var p = magnetForcePoint.Position;
        var balls = BallsInTrigger;
        for (var i = 0; i < balls.Count; i++)
        {
            var body = balls[i].Rigidbody;
            // The offset is not normalised, so the pull grows with distance: 2 units away at force
            // 50 gives 100.
            body.AddForce((p - body.Position) * magnetForce, ForceMode.Force);
        }
    }

    public override void SetInTriggerValues(BallC ballC) =>
        ballC.SetZoneValues(_ballsSettings.ScoopColliderMaterial, _ballsSettings.ScoopMass, _ballsSettings.ScoopDrag, RigidbodyInterpolation.Interpolate);

    protected override BallTriggerType GetTriggerType() => BallTriggerType.Scoop;

    protected override void AddMeToBallManager() => ballsManager.AddScope(this);
}
