namespace KORVEN.Engine.Core;

/// <summary>Draws the scene at the draw point of a frame; only the window has one.</summary>
public interface IFrameRenderer
{
    void Draw(GameHost host);
}
