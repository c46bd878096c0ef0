using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace KORVEN.Engine.Physics;

// Which continuous bodies Jitter2 sweeps this step, and how often. A sweep costs a tree query and an
// iterative cast against every neighbour, each pass, so a heap of balls just admitted into a hole
// (30 at 4-11 m/s, packed) cost the narrow phase 4-13 ms a step. A centred sphere whose step travel,
// relative to the fastest kinematic body, stays under half its radius cannot pass through even a
// zero-thickness collider: some step finds it overlapping from the near side, and the discrete
// contact pushes it back. Such spheres go discrete for the step; every other continuous body is
// always swept. Each pass registers only the earliest hit of each swept shape: a ball meets at most
// a wall and the one its bounce leads to (a corner) in a step, so two passes do for spheres, while
// a swept pusher meeting a row of balls gets Jitter2's default four. Four passes ran whenever a
// packed heap touched; a third bounce of a ball within one step is left to the next step's sweep.
// A sweep is there so a fast body cannot pass through what stands in its way: walls, the floor, the
// scoop, a hole's parts. Two free bodies (not kinematic, awake or asleep) are never swept against each
// other: a ball that meets another within a step is pushed out by the plain contact of the next, while
// a bomb's burst swept each of 150-190 flying balls against every ball around it, 16-19 ms of narrow
// phase a step. Jitter2 asks the broad-phase filter about each sweep candidate but keeps its flag for
// the sweep phase internal, so it is read through an accessor; a Jitter2 without it is logged once and
// has every pair swept.
public sealed partial class PhysicsWorld
{
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsDiscoveringCcdContacts(World world);

    /// <summary>Whether this Jitter2 tells the filter when it is sweeping (see the file's remarks).</summary>
    private readonly bool _sweepPhaseKnown;

    private bool ProbeSweepPhase()
    {
        try
        {
            return !IsDiscoveringCcdContacts(_world);
        }
        catch (MissingMemberException e)
        {
            _host.Log.Warning($"This Jitter2 does not say when it sweeps ({e.Message}); fast balls are swept against each other too, which costs more.");
            return false;
        }
    }

    /// <summary>A sweep candidate pair of two free bodies: left to the plain contact.</summary>
    private bool SkipsSweep(BodyLink a, BodyLink b) =>
        _sweepPhaseKnown && a.Rigidbody is { IsKinematic: false } && b.Rigidbody is { IsKinematic: false } && IsDiscoveringCcdContacts(_world);

    /// <summary>Share of a sphere's radius it may travel in one step before it is swept.</summary>
    internal const float SweepTravelShare = 0.5f;

    /// <summary>Sweep passes per step (Jitter2's CCD iterations) while only spheres are swept.</summary>
    internal const int SpherePasses = 2;

    /// <summary>Sweep passes per step while any other shape is swept (Jitter2's default).</summary>
    internal const int ShapePasses = 4;

    /// <summary>Bodies asking for continuous detection Jitter2 sweeps in the last step.</summary>
    public int SweptBodies { get; private set; }

    private void ChooseSwept(float dt)
    {
        var kinematicSpeed = FastestKinematicSpeed();
        var swept = 0;
        var onlySpheres = true;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.CollisionDetection == CollisionDetectionMode.Discrete) continue;
            var body = rb.Link!.Body;
            var r = rb.IsKinematic ? 0 : CentredSphereRadius(body);
            var sweep = r == 0 || (body.Velocity.Length() + kinematicSpeed) * dt > SweepTravelShare * r;
            body.EnableCcd = sweep;
            if (!sweep) continue;
            swept++;
            if (r == 0) onlySpheres = false;
        }
        SweptBodies = swept;
        _world.CcdIterations = onlySpheres ? SpherePasses : ShapePasses;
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
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var box = shapes[i].WorldBoundingBox;
            var far = JVector.Max(JVector.Abs(box.Min - p), JVector.Abs(box.Max - p));
            reach = MathF.Max(reach, far.Length());
        }
        return reach;
    }
}
