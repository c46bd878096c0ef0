/*
 * Checks which contacts the world lets happen and how strongly they act: ignored collider pairs,
 * layer filters, friction, bounciness and a replaced collision mesh. The tests move bodies in
 * scenes of their own and read the result from positions, speeds or a TriggerLog. Apart from the
 * bounce test, they also change a rule between steps, because it must reach contacts that already
 * exist as well as new ones.
 */
using System.Numerics;
using KORVEN.Engine.Physics;

namespace KORVEN.Engine.Tests.Physics;

public sealed class ContactRuleTests
{
    [Fact]
    public void An_ignored_pair_passes_through_and_collides_again_after_undo()
    {
        using var s = new PhysicsScene();
        s.World.Gravity = Vector3.Zero;
        var wall = s.StaticBox(new Vector3(0, 0, 0), new Vector3(4, 4, 0.2f));
        var ball = s.Ball(new Vector3(0, 0, -1));
        var collider = ball.GetComponent<SphereCollider>()!;
        s.World.IgnoreCollision(collider, wall);
        // Asked with the colliders swapped, since the rule belongs to the pair and not to an order
        // of arguments.
        Assert.True(s.World.GetIgnoreCollision(wall, collider));
        ball.Velocity = new Vector3(0, 0, 2);
        s.Steps(60);
        Assert.True(ball.Position.Z > 1, $"ignored ball stopped at {ball.Position}");

        s.World.IgnoreCollision(collider, wall, false);
        Assert.False(s.World.GetIgnoreCollision(collider, wall));
        ball.Velocity = new Vector3(0, 0, -2);
        s.Steps(60);
        // Flying back from +Z, the ball must now be held at the wall's face, with its centre at
        // about 0.1 + 0.15 = 0.25.
        Assert.InRange(ball.Position.Z, 0.1f, 0.3f);
    }

    [Fact]
    public void Ignoring_a_touching_pair_drops_the_contact_at_once_and_the_pair_dies_with_a_collider()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Ball(new Vector3(0, 0.15f, 0));
        s.Steps(100);
        // The ball must be asleep for the test to mean anything: a sleeping body does not move, so
        // its fall below shows that ignoring the pair also woke it.
        Assert.True(ball.IsSleeping);
        var collider = ball.GetComponent<SphereCollider>()!;
        s.World.IgnoreCollision(collider, floor);
        s.Steps(20);
        Assert.True(ball.Position.Y < -0.2f, $"ball still held at {ball.Position}");

        var other = s.Ball(new Vector3(2, 0.15f, 0), name: "Other");
        var otherCollider = other.GetComponent<SphereCollider>()!;
        s.World.IgnoreCollision(otherCollider, floor);
        other.GameObject.Destroy();
        s.Steps(1);
        // Destroying a collider forgets its own pair with the floor, while the first ball's pair
        // with that same floor stays ignored.
        Assert.False(s.World.GetIgnoreCollision(otherCollider, floor));
        Assert.True(s.World.GetIgnoreCollision(collider, floor));
    }

    [Fact]
    public void A_shared_material_friction_change_acts_at_once_on_every_collider_that_uses_it()
    {
        // Run 0 is the control, sliding on unchanged ice; run 1 raises the friction halfway
        // through the slide.
        var speeds = new float[2];
        for (var run = 0; run < 2; run++)
        {
            using var s = new PhysicsScene();
            var ice = new PhysicsMaterial("Ice") { DynamicFriction = 0, StaticFriction = 0 };
            s.Floor(material: ice);
            var box = s.Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
            // Box and floor share one material object, so the single assignment further down
            // changes both sides of a contact that is already there.
            box.GetComponent<BoxCollider>()!.SharedMaterial = ice;
            box.AngularDrag = 0;
            s.Steps(30);
            box.Velocity = new Vector3(3, 0, 0);
            s.Steps(10);
            Assert.Equal(3f, box.Velocity.X, 2);
            if (run == 1) ice.DynamicFriction = 0.5f;
            s.Steps(10);
            speeds[run] = box.Velocity.X;
        }
        Assert.Equal(3f, speeds[0], 2);
        // μ g t = 0.5 × 9.81 × 0.2 s ≈ 0.98 lost
        Assert.InRange(speeds[1], 3f - 1.1f, 3f - 0.8f);
    }

    [Fact]
    public void Bounciness_combines_by_average_unless_a_material_asks_for_more()
    {
        float Bounce(PhysicsMaterialCombine mode)
        {
            using var s = new PhysicsScene();
            // A floor with no bounce sets the modes apart: the average is (0 + 0.8) / 2 = 0.4 and
            // the maximum is 0.8.
            s.Floor(material: new PhysicsMaterial("Floor") { Bounciness = 0 });
            var ball = s.Ball(new Vector3(0, 2, 0));
            ball.GetComponent<SphereCollider>()!.SharedMaterial = new PhysicsMaterial("Rubber") { Bounciness = 0.8f, BounceCombine = mode };
            var top = 0f;
            var fell = false;
            for (var i = 0; i < 120; i++)
            {
                s.Steps(1);
                // Despite its name, the flag turns true when the ball first rises faster than 0.5,
                // after the impact. Tracking the top earlier would record the drop height of 2.
                if (ball.Velocity.Y > 0.5f) fell = true;
                if (fell) top = MathF.Max(top, ball.Position.Y);
            }
            return top;
        }
        var average = Bounce(PhysicsMaterialCombine.Average);
        var maximum = Bounce(PhysicsMaterialCombine.Maximum);
        // height after the bounce scales with e²: 0.4² × 1.85 ≈ 0.3, 0.8² × 1.85 ≈ 1.2
        Assert.InRange(average, 0.2f, 0.5f);
        Assert.InRange(maximum, 0.9f, 1.5f);
    }

    [Fact]
    public void Layers_filter_contacts_and_triggers()
    {
        using var s = new PhysicsScene();
        var ghost = s.World.Layers.Define("Ghost");
        var ballTrigger = s.World.Layers.Define("BallTrigger");
        Assert.Equal(ghost, s.World.Layers.NameToLayer("Ghost"));
        Assert.Equal(-1, s.World.Layers.NameToLayer("Nothing"));
        // Ghost is cut off both from Default, the layer of the floor, and from the trigger's
        // layer. So the phantom falls through the floor and leaves no entry in the log, while the
        // solid ball does neither.
        s.World.Layers.IgnoreLayerCollision(ghost, PhysicsLayers.Default);
        s.World.Layers.IgnoreLayerCollision(ghost, ballTrigger);
        s.Floor();
        var solid = s.Ball(new Vector3(0, 0.5f, 0), name: "Solid");
        var phantom = s.Ball(new Vector3(1, 0.5f, 0), name: "Phantom");
        phantom.GameObject.Layer = ghost;
        var volume = s.TriggerBox(new Vector3(0.5f, 0, 0), new Vector3(3, 0.6f, 1), "Volume");
        volume.GameObject.Layer = ballTrigger;
        var log = volume.GameObject.AddComponent<TriggerLog>();
        s.Steps(40);
        Assert.InRange(solid.Position.Y, 0.13f, 0.16f);
        Assert.True(phantom.Position.Y < -1f);
        Assert.Equal(new[] { "Enter:Solid", "Stay:Solid" }, log.Collapsed());

        // a layer change at run time acts from the next step, on contacts and triggers alike
        solid.GameObject.Layer = ghost;
        s.Steps(20);
        Assert.True(solid.Position.Y < -0.3f);
        Assert.Equal("Exit:Solid", log.Collapsed()[^1]);
    }

    [Fact]
    public void A_mesh_collider_rebuilds_when_its_mesh_is_cleared_and_replaced()
    {
        using var s = new PhysicsScene();
        var floor = s.MeshFloor(half: 2);
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(60);
        Assert.InRange(ball.Position.Y, 0.13f, 0.16f);
        // Without a mesh nothing holds the ball. In 15 steps of 0.02 s it falls about ½ × 9.81 ×
        // 0.3² ≈ 0.44, from 0.15 to near -0.29, well past the limit checked.
        floor.SharedMesh = null;
        s.Steps(15);
        Assert.True(ball.Position.Y < -0.1f);
        // The ball is below floor level by now, so it is lifted and stopped first; otherwise the
        // new mesh would appear above it.
        ball.Position = new Vector3(0, 0.5f, 0);
        ball.Velocity = Vector3.Zero;
        floor.SharedMesh = PhysicsScene.Quad(3);
        s.Steps(60);
        Assert.InRange(ball.Position.Y, 0.13f, 0.16f);
    }
}
