using KORVEN.Engine.Physics;

namespace KORVEN.Engine.Core;

// The facilities the frame calls at fixed points.
public sealed partial class GameHost
{
    public PhysicsWorld Physics { get; private set; } = null!;

    private void CreateFacilities()
    {
        Physics = new PhysicsWorld(this);
    }

    private void SimulatePhysics(float dt) => Physics.Step(dt);

    private void DisposeFacilities() => Physics.Dispose();
}
