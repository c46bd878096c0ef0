namespace KORVEN.Content.Levels;

/// <summary>The outline of a form; all are convex, so the plane tiles are clipped to it exactly.</summary>
public enum FormShape
{
    Rectangle,
    Rounded,
    Oval,
}
