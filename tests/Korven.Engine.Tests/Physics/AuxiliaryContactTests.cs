/*
 * Checks that the world, told to use auxiliary contact points only for non-spheres, decides this
 * anew as bodies join, leave or change kind. One scene is altered between single steps and
 * AuxiliaryContactPoints is read after each, so every assertion needs the step before it.
 */
using System.Numerics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

public sealed class AuxiliaryContactTests
{
    [Fact]
    public void Chosen_per_step_they_are_on_only_while_a_dynamic_body_is_not_a_sphere()
    {
        using var s = new PhysicsScene();
        s.World.AuxiliaryContactPointsOnlyForNonSpheres = true;
        s.Floor();
        s.Ball(new Vector3(0, 1, 0));
        var pusher = new GameObject("Pusher");
        pusher.AddComponent<BoxCollider>();
        // Being kinematic, the box does not count, so with the ball as the one dynamic body the
        // flag stays off.
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        s.Scene.Add(pusher);
        s.Steps(1);
        Assert.False(s.World.AuxiliaryContactPoints);

        var crate = new GameObject("Crate");
        crate.Transform.Position = new Vector3(2, 1, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        s.Scene.Add(crate);
        s.Steps(1);
        Assert.True(s.World.AuxiliaryContactPoints);

        crate.SetActive(false);
        s.Steps(1);
        Assert.False(s.World.AuxiliaryContactPoints);

        pusher.GetComponent<Rigidbody>()!.IsKinematic = false; // a falling box needs them again
        s.Steps(1);
        Assert.True(s.World.AuxiliaryContactPoints);
    }
}
