namespace KORVEN.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the rect's centre, starting at the fill origin.</summary>
    Radial360,
}
