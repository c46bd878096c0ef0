namespace KORVEN.Balls.Manager;

/// <summary>The kind of volume that reports a ball's entry or exit.</summary>
public enum BallTriggerType
{
    Undefined = 0,
    Scoop = 1,
    Hole = 2,
    Form = 3,
}
