using System.Numerics;
using KORVEN.Engine.Assets;

namespace KORVEN.Content.Levels;

/// <summary>One hole of a form: where on the form (x, z from its centre), its opening, colour, the balls it takes, what it pays and its bombs.</summary>
public sealed class HoleDesign : SettingsRecord
{
    public Vector2 Position;
    /// <summary>Side of a square opening, diameter of a round one.</summary>
    public float Size = 1.8f;
    public HoleShape Shape = HoleShape.Square;
    public Enums.LevelColor Color;
    public int BallsNeeded = 25;
    public int MoneyReward = 50;
    public bool CanSpawnBomb = true;
    public int BallsNeededForBomb = 200;
    public int BallsInBomb = 50;
}
