namespace KORVEN.Engine.Routines;

/// <summary>Something a routine can wait on, checked once a frame (an asset release, a load).</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
