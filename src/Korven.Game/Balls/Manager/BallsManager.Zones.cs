/*
 * Settles which zone's physics values a ball carries when volumes overlap. No zone is stored per
 * ball: membership is looked up in the volumes' own lists, which already reflect the move when
 * AtEntered or AtExited runs. An entry may be overruled by a deeper zone, while an exit falls back
 * to whichever zone still holds the ball.
 */
namespace KORVEN.Balls.Manager;

// Zone membership and the decisions on entries and exits.
public sealed partial class BallsManager
{
    /// <summary>
    /// There is one scoop slot, so a later registration replaces the earlier; until the first,
    /// IsBallInScoop answers false.
    /// </summary>
    public void AddScope(ScoopBallTrigger scoopBallTrigger) => _scoopBallTrigger = scoopBallTrigger;

    public void AddHole(BallTrigger holeBallTrigger) => _holeTriggers.Add(holeBallTrigger);

    public void AddForm(FormBallTrigger formBallTrigger) => _formTriggers.Add(formBallTrigger);

    public bool IsBallInForm(BallC ballC) => FirstHolding(_formTriggers, ballC) is not null;

    private bool IsBallInHole(BallC ballC) => FirstHolding(_holeTriggers, ballC) is not null;

    private bool IsBallInScoop(BallC ballC) => _scoopBallTrigger is not null && _scoopBallTrigger.BallsInTrigger.Contains(ballC);

    private bool IsBallOnField(BallC ballC) => !IsBallInForm(ballC) && !IsBallInHole(ballC) && !IsBallInScoop(ballC);

    private static BallTrigger? FirstHolding(List<BallTrigger> triggers, BallC ballC)
    {
        // Registration order decides when two volumes list the same ball; each Contains is a
        // linear search by reference.
        for (var i = 0; i < triggers.Count; i++)
            if (triggers[i].BallsInTrigger.Contains(ballC)) return triggers[i];
        return null;
    }

    public void AtEntered(BallTriggerType triggerType, BallTrigger ballTrigger, BallC ballC)
    {
        switch (triggerType)
        {
            case BallTriggerType.Scoop:
                // The ball keeps its hole values, and its hole or form entry already took it off
                // the field list.
                if (IsBallInHole(ballC)) return;
                break;
            case BallTriggerType.Hole:
                if (IsBallInForm(ballC)) return;
                break;
            case BallTriggerType.Form:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(triggerType), triggerType, $"Volume '{ballTrigger.Name}' reported an entry of an unknown kind.");
        }
        ballTrigger.SetInTriggerValues(ballC);
        _ballsOnField.Remove(ballC);
    }

    public void AtExited(BallTriggerType triggerType, BallTrigger ballTrigger, Engine.SceneGraph.GameObject ballGO)
    {
        var ballC = GetBallC(ballGO);
        if (IsBallInForm(ballC)) return;
        // A ball leaving one hole while a second still lists it takes the second's values and
        // stays off the field list.
        var hole = FirstHolding(_holeTriggers, ballC);
        if (hole is not null)
        {
            hole.SetInTriggerValues(ballC);
            return;
        }
        if (IsBallInScoop(ballC))
        {
            _scoopBallTrigger!.SetInTriggerValues(ballC);
            return;
        }
        SetOnFieldValues(ballC);
        // a closed opening reports exits of balls it never admitted: list a field ball only once
        if (!_ballsOnField.Contains(ballC)) _ballsOnField.Add(ballC);
    }
}
