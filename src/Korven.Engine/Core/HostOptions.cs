namespace KORVEN.Engine.Core;

/// <summary>How a host is set up. Defaults suit the game; tests override what they need.</summary>
public sealed class HostOptions
{
    public int Seed { get; init; } = 12345;
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>At most this many physics steps per frame, so a slow frame cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;

    /// <summary>Deterministic physics (identical runs); the window may turn it off for worker threads.</summary>
    public bool DeterministicPhysics { get; init; } = true;
    public bool MultiThreadedPhysics { get; init; }

    /// <summary>Folder for saved data; null means the per-user data folder.</summary>
    public string? DataFolder { get; init; }
    public IWallClock? WallClock { get; init; }
}
