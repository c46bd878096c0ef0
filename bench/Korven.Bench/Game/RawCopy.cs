using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using KORVEN.Engine.Physics;

namespace KORVEN.Bench.Game;

/// <summary>
/// A bare Jitter2 world holding a copy of the game's simulation at one moment: every body with its
/// shapes, pose, velocities, mass, damping, friction and bounce, in a world set up like the game's.
/// Stepping it is what the same scene costs without our layer (no transforms, triggers or callbacks).
/// Kinematic bodies keep the velocity they had when copied.
/// </summary>
public sealed class RawCopy : IDisposable
{
    private readonly World _world;
    private readonly bool _multiThreaded;

    public RawCopy(PhysicsWorld physics, bool multiThreaded)
    {
        var source = physics.JitterWorld;
        _multiThreaded = multiThreaded;
        _world = new World
        {
            SolveMode = source.SolveMode,
            Gravity = source.Gravity,
            SubstepCount = source.SubstepCount,
            SolverIterations = source.SolverIterations,
            EnableAuxiliaryContactPoints = source.EnableAuxiliaryContactPoints,
            AllowDeactivation = source.AllowDeactivation,
        };
        foreach (var body in source.RigidBodies)
        {
            if (body == source.NullBody || (body.Shapes.Count == 0 && !body.IsActive)) continue; // parked for reuse
            var copy = _world.CreateRigidBody();
            foreach (var shape in body.Shapes) copy.AddShape(Clone(shape), MassInertiaUpdateMode.Preserve);
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.MotionType = body.MotionType;
            if (body.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(body.InverseInertia, 1f / body.Mass, setAsInverse: true);
            }
            if (body.MotionType != MotionType.Static)
            {
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            copy.Damping = body.Damping;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            copy.AffectedByGravity = body.AffectedByGravity;
            copy.EnableCcd = body.EnableCcd;
            copy.DeactivationTime = body.DeactivationTime;
            copy.DeactivationThreshold = body.DeactivationThreshold;
            if (!body.IsActive && body.MotionType == MotionType.Dynamic) copy.SetActivationState(false);
            Bodies++;
            Shapes += body.Shapes.Count;
        }
    }

    public int Bodies { get; }
    public int Shapes { get; }

    public int Awake
    {
        get
        {
            var n = 0;
            foreach (var b in _world.RigidBodies) if (b.IsActive && b.MotionType == MotionType.Dynamic) n++;
            return n;
        }
    }

    public void Step(float dt) => _world.Step(dt, _multiThreaded);

    private static RigidBodyShape Clone(RigidBodyShape shape) => shape switch
    {
        SphereShape s => new SphereShape(s.Radius),
        BoxShape b => new BoxShape(b.Size),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        PointCloudShape p => p.Clone(),
        ConvexHullShape h => h.Clone(),
        TransformedShape t => new TransformedShape(t.OriginalShape, t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"The bench cannot copy a {shape.GetType().Name}."),
    };

    public void Dispose() => _world.Dispose();
}
