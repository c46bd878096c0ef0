using KORVEN.Engine.Physics;
using KORVEN.Engine.Storage;

namespace KORVEN.Engine.Core;

// The facilities the frame calls at fixed points.
public sealed partial class GameHost
{
    public PhysicsWorld Physics { get; private set; } = null!;

    /// <summary>The saved-data store; the game sets the file store at start-up, tests keep the in-memory one.</summary>
    public IPreferenceStore Preferences { get; set; } = new MemoryPreferenceStore();

    private void CreateFacilities()
    {
        Physics = new PhysicsWorld(this);
    }

    private void SimulatePhysics(float dt) => Physics.Step(dt);

    /// <summary>How far the clock has run past the latest physics step, as a fraction of a step (0 to 1).</summary>
    internal float PhysicsStepFraction => (float)Math.Clamp(_accumulator / Time.FixedDeltaTime, 0, 1);

    private void DisposeFacilities() => Physics.Dispose();
}
