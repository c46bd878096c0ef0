using System.Numerics;
using KORVEN.Engine;
using static KORVEN.Enums.LevelColor;

namespace KORVEN.Content;

/// <summary>
/// The three levels, teaching one step each. Fresh balls carry the level's first colour, so Level1
/// has only holes of that colour; Level2 adds a hole of a second colour, fed through a colour volume
/// on the way; Level3 has two such colours and a deep hole that earns bombs.
/// </summary>
public static class LevelDesigns
{
    private static readonly Enums.LevelColor[] Mosaic = { LevelColor1, LevelColor2, LevelColor3, LevelColor4, LevelColor5 };

    public static readonly Vector3 LeftColorVolume = new(-3.8f, 0f, -3.6f);
    public static readonly Vector3 RightColorVolume = new(3.8f, 0f, -3.6f);

    public static LevelDesign For(int levelNumber) => levelNumber switch
    {
        1 => new LevelDesign(
            new FormLayout(new Vector2(7f, 6f), new[]
            {
                new HoleLayout(new Vector2(-1.7f, -0.4f), Unknown, 25),
                new HoleLayout(new Vector2(1.7f, -0.4f), Unknown, 25),
            }, 4, 3, Mosaic),
            Array.Empty<(Vector3, Enums.LevelColor)>(),
            MinimumBallsOnField: 140, BallPoolPreload: 300, new Color(1f, 0.55f, 0.62f)),
        2 => new LevelDesign(
            new FormLayout(new Vector2(8f, 7f), new[]
            {
                new HoleLayout(new Vector2(-2f, -0.6f), Unknown, 25),
                new HoleLayout(new Vector2(2f, -0.6f), LevelColor1, 20, 75),
            }, 4, 4, Mosaic),
            new[] { (LeftColorVolume, LevelColor1) },
            MinimumBallsOnField: 160, BallPoolPreload: 340, new Color(0.62f, 0.45f, 0.95f)),
        _ => new LevelDesign(
            new FormLayout(new Vector2(9f, 7.5f), new[]
            {
                new HoleLayout(new Vector2(0f, 1.6f), Unknown, 100, 100) { Size = 2.1f, BallsNeededForBomb = 25, BallsInBomb = 40 },
                new HoleLayout(new Vector2(-2.7f, -1.5f), LevelColor1, 20, 75),
                new HoleLayout(new Vector2(2.7f, -1.5f), LevelColor2, 20, 75),
            }, 5, 4, Mosaic),
            new[] { (LeftColorVolume, LevelColor1), (RightColorVolume, LevelColor2) },
            MinimumBallsOnField: 200, BallPoolPreload: 420, new Color(1f, 0.72f, 0.3f)),
    };
}
