using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Which continuous bodies Jitter2 sweeps this step. A sweep costs a tree query and an iterative cast
// against every neighbour, up to four passes a step, so a heap of slow continuous balls (those just
// admitted into a hole) cost the narrow phase 5-10 ms. A centred sphere whose step travel, relative to
// the fastest kinematic body, stays under half its radius cannot pass through even a zero-thickness
// collider: some step finds it overlapping from the near side, and the discrete contact pushes it
// back. Such spheres go discrete for the step; every other continuous body is always swept.
public sealed partial class PhysicsWorld
{
    /// <summary>Share of a sphere's radius it may travel in one step before it is swept.</summary>
    internal const float SweepTravelShare = 0.5f;

    /// <summary>Bodies asking for continuous detection Jitter2 sweeps in the last step.</summary>
    public int SweptBodies { get; private set; }

    private void ChooseSwept(float dt)
    {
        var kinematicSpeed = FastestKinematicSpeed();
        var swept = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.CollisionDetection == CollisionDetectionMode.Discrete) continue;
            var body = rb.Link!.Body;
            var sweep = rb.IsKinematic || !(CentredSphereRadius(body) is var r and > 0)
                || (body.Velocity.Length() + kinematicSpeed) * dt > SweepTravelShare * r;
            body.EnableCcd = sweep;
            if (sweep) swept++;
        }
        SweptBodies = swept;
    }

    /// <summary>Radius of the smallest sphere of a body made only of spheres at its origin, else 0.</summary>
    private static float CentredSphereRadius(RigidBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count == 0) return 0;
        var radius = float.MaxValue;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not OwnedSphereShape sphere) return 0;
            radius = MathF.Min(radius, sphere.Radius);
        }
        return radius;
    }

    /// <summary>Largest speed of any point of a kinematic body (linear plus spin times reach).</summary>
    private float FastestKinematicSpeed()
    {
        var fastest = 0f;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) continue;
            var body = rb.Link!.Body;
            var speed = body.Velocity.Length();
            var spin = body.AngularVelocity.Length();
            if (spin > 0) speed += spin * Reach(body);
            fastest = MathF.Max(fastest, speed);
        }
        return fastest;
    }

    private static float Reach(RigidBody body)
    {
        var reach = 0f;
        var p = body.Position;
        foreach (var shape in body.Shapes)
        {
            var box = shape.WorldBoundingBox;
            var far = JVector.Max(JVector.Abs(box.Min - p), JVector.Abs(box.Max - p));
            reach = MathF.Max(reach, far.Length());
        }
        return reach;
    }
}
