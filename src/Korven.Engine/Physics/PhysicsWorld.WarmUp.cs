using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Jitter2's collision and solver code runs for the first time when the first bodies touch, and that
// first run (compiling it) took 35-70 ms in one frame of play. WarmUp runs it in a throwaway world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Steps a small throwaway Jitter2 world (balls dropped on a box, a triangle floor, each other and a
    /// moving convex pusher, one with continuous detection), set up as this one, so the first contacts
    /// of play do not pay the collision code's first run. This world is not touched. Call at start-up.
    /// </summary>
    public void WarmUp()
    {
        if (_disposed) return;
        try { WarmUpIn(); }
        catch (Exception e) { _host.Log.Warning($"The physics warm-up failed, so the first contacts of play pay the first run: {e.Message}"); }
    }

    private void WarmUpIn()
    {
        using var world = new World
        {
            SolveMode = _world.SolveMode,
            Gravity = _world.Gravity,
            SubstepCount = _world.SubstepCount,
            SolverIterations = _world.SolverIterations,
            CcdIterations = _world.CcdIterations,
        };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(new JVector(6, 1, 6)), MassInertiaUpdateMode.Preserve);
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;

        JVector[] quad = [new(2, 0.01f, -1), new(2, 0.01f, 1), new(4, 0.01f, 1), new(4, 0.01f, -1)];
        var mesh = TriangleMesh.Create<JVector>(quad, [0, 1, 2, 0, 2, 3], ignoreDegenerated: true);
        var ground = world.CreateRigidBody();
        for (var i = 0; i < mesh.Indices.Length; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;

        JVector[] wedge = [new(-0.5f, 0, 0), new(0.5f, 0, 0), new(-0.5f, 0.4f, 0), new(0.5f, 0.4f, 0), new(0, 0, 0.3f), new(0, 0.4f, 0.3f)];
        var pusher = world.CreateRigidBody();
        pusher.AddShape(new TransformedShape(new PointCloudShape(wedge), JVector.Zero, JMatrix.Identity), MassInertiaUpdateMode.Preserve);
        pusher.Position = new JVector(-1.5f, 0, -0.6f);
        pusher.MotionType = MotionType.Kinematic;
        pusher.Velocity = new JVector(0, 0, 2);

        for (var i = 0; i < 6; i++)
        {
            var ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.15f));
            ball.Position = new JVector(-1.5f + 0.1f * (i % 2), 0.16f + 0.31f * (i / 2), 0);
            ball.EnableCcd = i == 0;
            ball.Velocity = new JVector(0, -1, 0);
        }
        var rolling = world.CreateRigidBody();
        rolling.AddShape(new SphereShape(0.15f));
        rolling.Position = new JVector(3, 0.2f, 0);

        for (var i = 0; i < 20; i++) world.Step(_host.Time.FixedDeltaTime, MultiThreaded);
    }
}
