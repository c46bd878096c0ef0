namespace KORVEN.Engine.Input;

// The mouse wheel.
public sealed partial class InputSystem
{
    private float _rawScroll;

    /// <summary>Wheel notches turned since the previous frame; positive turns away from the user (scrolls up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Adds wheel notches; the window calls it once a frame with what it saw since the last call.</summary>
    public void FeedScroll(float notches)
    {
        if (float.IsFinite(notches)) _rawScroll += notches;
    }

    private void LatchScroll()
    {
        ScrollDelta = _rawScroll;
        _rawScroll = 0;
    }
}
