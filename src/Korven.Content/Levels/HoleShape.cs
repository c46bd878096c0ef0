/*
 * Selects which rim points LevelDesignCheck tests: corners or a circle.
 */
namespace KORVEN.Content.Levels;

public enum HoleShape
{
    Square,
    Round,
}
