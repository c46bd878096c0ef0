namespace KORVEN.Engine.UI;

/// <summary>
/// Clips everything below its object to its rect on screen-space canvases: parts outside are not
/// drawn and take no presses. Masks nest (the clip is their intersection).
/// </summary>
public sealed class RectMask : SceneGraph.Component
{
}
