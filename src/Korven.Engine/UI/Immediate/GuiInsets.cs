namespace KORVEN.Engine.UI.Immediate;

/// <summary>Space inside a box's edges, in pixels.</summary>
public readonly record struct GuiInsets(float Left, float Right, float Top, float Bottom);
