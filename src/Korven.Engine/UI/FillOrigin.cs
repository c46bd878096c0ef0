namespace KORVEN.Engine.UI;

/// <summary>The edge a fill grows from: Left or Right for horizontal fills, Bottom or Top for vertical ones, any for radial sweeps.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
