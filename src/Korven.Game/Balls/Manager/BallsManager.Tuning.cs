namespace KORVEN.Balls.Manager;

// Settings changed while balls are in play (the tuning sliders).
public sealed partial class BallsManager
{
    /// <summary>Gives every tracked ball the current physics values of the zone it is in.</summary>
    public void ReapplyZoneValues()
    {
        foreach (var ballC in _allTrackedBallsGameObjects.Values)
        {
            var holder = FirstHolding(_formTriggers, ballC) ?? FirstHolding(_holeTriggers, ballC) ?? (IsBallInScoop(ballC) ? _scoopBallTrigger : null);
            if (holder is not null) holder.SetInTriggerValues(ballC);
            else SetOnFieldValues(ballC);
        }
    }
}
