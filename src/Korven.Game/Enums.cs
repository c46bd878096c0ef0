namespace KORVEN;

public static class Enums
{
    /// <summary>
    /// The colour of balls, holes, paint stations, colour volumes and paint planes. The value indexes
    /// the level's colour list directly, so entry 0 belongs to Unknown: the colour of fresh balls.
    /// </summary>
    public enum LevelColor
    {
        Unknown = 0,
        LevelColor1 = 1,
        LevelColor2 = 2,
        LevelColor3 = 3,
        LevelColor4 = 4,
        LevelColor5 = 5,
    }
}
