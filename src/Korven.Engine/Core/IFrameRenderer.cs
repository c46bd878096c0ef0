namespace KORVEN.Engine.Core;

/// <summary>Draws the scene at the draw point of a frame; only the window has one.</summary>
public interface IFrameRenderer
{
    void Draw(GameHost host);

    /// <summary>
    /// Called when the renderer becomes the host's, before anything is drawn: the place to declare what
    /// it will report (its profiler samples), so objects made at start-up already find it.
    /// </summary>
    void AttachedTo(GameHost host) { }
}
