using System.Numerics;

namespace KORVEN.Content;

/// <summary>One hole of a form as the designers lay it out: where on the form, its colour, how many balls it takes and what it pays.</summary>
public sealed record HoleLayout(Vector2 Position, Enums.LevelColor Color, int BallsNeeded, int MoneyReward = 50)
{
    /// <summary>Side of the square opening.</summary>
    public float Size { get; init; } = 1.8f;
    public bool CanSpawnBomb { get; init; } = true;
    public int BallsNeededForBomb { get; init; } = 200;
    public int BallsInBomb { get; init; } = 50;
}
