/*
 * Measures what the trigger volumes on the field do to a ball: the forces of the suction, magnet
 * and push volumes, and the repainting and hiding of balls. The force tests share a helper that
 * lets the physics take a single step, then compare the velocity with force / mass x step, for a
 * mass of 0.101 and a step of 0.02 s. The colour and hide tests do not wait for physics contact
 * and call ColliderEntered themselves.
 */
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;
using KORVEN.Factory;

namespace KORVEN.Game.Tests.Balls;

public sealed class FieldVolumeTests
{
    /// <summary>A still ball without drag, inside a trigger sphere of radius 4 at the origin; returns its velocity after one physics step.</summary>
    private static Vector3 VelocityAfterOneStep<T>(Vector3 ballPosition, Action<T>? configure = null) where T : Component, new()
    {
        using var f = new BallsFixture();
        T volume = null!;
        f.StartLevel(root =>
        {
            // The centre sits at height 10, and ballPosition is an offset from it.
            var go = root.CreateChild("Volume", new Vector3(0, 10, 0));
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 4f;
            sphere.IsTrigger = true;
            volume = go.AddComponent<T>();
            configure?.Invoke(volume);
        });
        var ball = f.Ball(new Vector3(0, 10, 0) + ballPosition);
        ball.Rigidbody.Drag = 0f;
        f.Host.RunFrames(3); // the stay reports begin
        // The frames above may already have moved the ball, so speed and place are reset to make
        // the measured step start from rest at the known distance.
        ball.Rigidbody.Velocity = Vector3.Zero;
        ball.GO.Transform.Position = new Vector3(0, 10, 0) + ballPosition;
        var steps = f.Host.Time.PhysicsStepCount;
        // A frame need not contain a physics step, so the wait goes by the step count.
        f.Host.RunUntil(() => f.Host.Time.PhysicsStepCount > steps, 10);
        return ball.Rigidbody.Velocity;
    }

    /// <summary>
    /// expectPull only tells whether a pull is due, not its size. At 3.2 the ball is inside the
    /// trigger of radius 4 but past the pull's own radius, so contact alone must not move it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)] // at the centre
    [InlineData(1.5f, 1f)]
    [InlineData(3.2f, 0f)] // beyond the radius of 3
    public void The_suction_pull_fades_from_the_centre_to_its_radius(float distance, float expectPull)
    {
        var v = VelocityAfterOneStep<BallSuctionTrigger>(new Vector3(distance, 0, 0));
        // At the centre the direction has length zero; dividing by it would give NaN, which fails
        // this comparison too.
        if (expectPull == 0f) Assert.True(v.Length() < 1e-4f, $"velocity {v}");
        else
        {
            // force 4 x (1 - 1.5 / 3) = 2 towards the centre; dv = F / m x step
            Assert.Equal(-2f / 0.101f * 0.02f, v.X, 2);
            Assert.Equal(0f, v.Y, 3);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    public void The_side_magnet_pulls_towards_its_centre_with_the_settings_force(float distance, float expectPull)
    {
        var v = VelocityAfterOneStep<SidesMagnet>(new Vector3(0, 0, distance));
        if (expectPull == 0f) Assert.True(v.Length() < 1e-4f, $"velocity {v}");
        else Assert.Equal(-1f / 0.101f * 0.02f, v.Z, 2); // HoleSideMagnetForce 1 whatever the distance
    }

    [Fact]
    public void The_side_magnet_moves_to_the_ball_trigger_layer()
    {
        using var f = new BallsFixture();
        SidesMagnet magnet = null!;
        f.StartLevel(root => magnet = root.CreateChild("Magnet").AddComponent<SidesMagnet>());
        Assert.Equal(f.Host.Physics.Layers.NameToLayer("BallTrigger"), magnet.GameObject.Layer);
        // Rules out that both sides of the line above are just the default layer 0.
        Assert.NotEqual(0, magnet.GameObject.Layer);
    }

    [Theory]
    [InlineData(0f, 0f)] // the two ends coincide: no push
    [InlineData(3f, 1f)]
    public void A_push_volume_pushes_along_its_drawn_direction(float length, float expectPush)
    {
        var v = VelocityAfterOneStep<PushTrigger>(new Vector3(1, 0, 0), push =>
        {
            push.ForceVectorFrom = push.GameObject.CreateChild("From").Transform;
            push.ForceVectorTo = push.GameObject.CreateChild("To", new Vector3(0, 0, length)).Transform;
        });
        if (expectPush == 0f) Assert.True(v.Length() < 1e-4f, $"velocity {v}");
        else
        {
            // Only the direction between the two ends counts: a length of 3 still gives a force of
            // 5 and a speed of about 0.99, not three times that.
            Assert.Equal(5f / 0.101f * 0.02f, v.Z, 2);
            Assert.Equal(0f, v.X, 3);
        }
    }

    [Fact]
    public void A_colour_volume_repaints_passing_balls_and_tints_its_marking()
    {
        using var f = new BallsFixture();
        ColorTrigger volume = null!;
        f.StartLevel(root =>
        {
            var go = root.CreateChild("ColorVolume");
            volume = go.AddComponent<ColorTrigger>();
            volume.color = KORVEN.Enums.LevelColor.LevelColor3;
            volume.sprite = go.AddComponent<KORVEN.Engine.Rendering.SpriteRenderer>();
        });
        Assert.Equal(BallsFixture.Colors[3], volume.sprite!.Color);
        var same = f.Ball(color: KORVEN.Enums.LevelColor.LevelColor3);
        var other = f.Ball(color: KORVEN.Enums.LevelColor.LevelColor1);
        var material = same.Renderer.SharedMaterial;

        volume.ColliderEntered(same.GO);
        volume.ColliderEntered(other.GO);

        Assert.Equal(KORVEN.Enums.LevelColor.LevelColor3, same.CurrentColor);
        Assert.Same(material, same.Renderer.SharedMaterial);
        Assert.Equal(KORVEN.Enums.LevelColor.LevelColor3, other.CurrentColor);
        // The repainted ball takes the very material object of the ball that had the colour
        // already, so no copy is made per ball.
        Assert.Same(material, other.Renderer.SharedMaterial);
    }

    [Fact]
    public void The_hide_volume_sweeps_down_and_shrinks_loose_balls_but_spares_form_balls()
    {
        using var f = new BallsFixture();
        HideBallsTrigger hide = null!;
        f.StartLevel(root => hide = root.CreateChild("Hide", new Vector3(0, 2, 0)).AddComponent<HideBallsTrigger>());
        var form = f.AddForm(100);
        hide.SetBallsManager(f.Manager);
        var inForm = f.Ball();
        form.ManualEnter(inForm);
        var loose = f.Ball();
        var inScoop = f.Ball();
        f.Scoop.ManualEnter(inScoop);

        hide.Activate();
        // Entering is reported by hand, so the result does not depend on which balls the sweep
        // really touches.
        foreach (var b in new[] { inForm, loose, inScoop }) hide.ColliderEntered(b.GO);
        f.Host.RunSeconds(1.6f);

        Assert.Equal(-10f, hide.Transform.Position.Y, 4);
        Assert.Equal(Vector3.One, inForm.GO.Transform.LocalScale);
        Assert.True(inForm.Collider.Enabled);
        foreach (var b in new[] { loose, inScoop })
        {
            Assert.Equal(Vector3.Zero, b.GO.Transform.LocalScale);
            Assert.True(b.Rigidbody.IsKinematic);
            Assert.False(b.Collider.Enabled);
            Assert.True(b.GO.ActiveSelf);
        }
        // Hidden balls are shrunk and taken out of the physics, but they stay active and
        // registered.
        Assert.Equal(3, f.Manager.TrackedCount);
    }
}
