using KORVEN.Engine.Core;

namespace KORVEN.Desktop.Platform;

/// <summary>
/// Polls the window's input once more between the frame's simulation and its drawing, so on a slow
/// frame a quick click has two chances to be seen instead of one.
/// </summary>
public sealed class InputPollingRenderer : IFrameRenderer
{
    private readonly IFrameRenderer _inner;
    private readonly Action _poll;

    public InputPollingRenderer(IFrameRenderer inner, Action poll)
    {
        _inner = inner;
        _poll = poll;
    }

    public void Draw(GameHost host)
    {
        _poll();
        _inner.Draw(host);
    }

    public void AttachedTo(GameHost host) => _inner.AttachedTo(host);
}
