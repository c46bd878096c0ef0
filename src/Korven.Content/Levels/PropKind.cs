/*
 * Names the kinds of island dressing a prop design can choose.
 */
namespace KORVEN.Content.Levels;

public enum PropKind
{
    Tree,
    Pine,
    Rock,
    Bush,
}
