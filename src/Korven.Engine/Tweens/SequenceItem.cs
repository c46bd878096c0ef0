namespace KORVEN.Engine.Tweens;

/// <summary>One entry of a sequence's timeline: a nested tween or a callback, at a start time.</summary>
internal struct SequenceItem
{
    public double Start;
    public TweenCore? Child;
    public Action? Callback;
    public bool Fired;
}
