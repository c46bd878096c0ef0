/*
 * Checks how BallsManager tracks balls, from pickup and refusal through lookup and painting to
 * destruction, and how the scoop, hole, form and kill volumes follow. Each test owns a
 * BallsFixture, whose Manager and Scoop are null until StartLevel has run, so objects that must
 * exist at startup are placed before that call and others after it. Volumes are mostly driven
 * directly through ManualEnter or ColliderEntered; one test lets the physics do it.
 */
using KORVEN.Balls;
using System.Numerics;
using KORVEN.Balls.Manager;
using KORVEN.Content.Balls;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Balls;

public sealed class BallRegistryTests
{
    [Fact]
    public void Balls_placed_in_the_level_are_tracked_on_the_first_frame_with_field_values_and_the_first_colour()
    {
        using var f = new BallsFixture();
        var holder = f.LevelRoot.CreateChild("Placed");
        for (var i = 0; i < 40; i++)
        {
            var ball = BallsContent.BuildBall();
            ball.Transform.LocalPosition = new Vector3(i * 0.4f, 3, 0);
            ball.Transform.SetParent(holder.Transform, false);
        }
        // A body without the ball tag under the same holder must not be counted, and neither must
        // the inactive ball below.
        holder.CreateChild("NotABall").AddComponent<Rigidbody>();
        var inactive = BallsContent.BuildBall();
        inactive.SetActive(false);
        inactive.Transform.SetParent(holder.Transform, false);
        f.StartLevel();

        Assert.True(f.Log.Contains(LogLevel.Info, "Tracking balls from awake: 40"));
        Assert.Equal(40, f.Manager.BallOnFieldCount);
        foreach (var ballC in f.Manager.BallsOnField)
        {
            // Tracking moves a ball from its holder to the manager, so the parent tells tracked
            // balls from skipped ones.
            Assert.Same(f.Manager.Transform, ballC.GO.Transform.Parent);
            Assert.Equal(f.Settings.FieldMass, ballC.Rigidbody.Mass);
            Assert.Equal(f.Settings.FieldDrag, ballC.Rigidbody.Drag);
            Assert.Same(f.Settings.FieldColliderMaterial, ballC.Collider.SharedMaterial);
            Assert.Equal(RigidbodyInterpolation.Interpolate, ballC.Rigidbody.Interpolation);
            Assert.Same(f.Materials.GetBallMat(KORVEN.Enums.LevelColor.Unknown), ballC.Renderer.SharedMaterial);
        }
        // Still under its holder, so the inactive ball was left alone.
        Assert.Same(inactive.Transform.Parent, holder.Transform);
    }

    [Theory]
    [InlineData(false, "Attempting to track a GameObject that is without \"Ball\" tag!")]
    [InlineData(true, "Attempting to track a ball that is already being tracked!")]
    public void Refused_tracking_logs_and_leaves_the_registry_unchanged(bool tagged, string line)
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var go = BallsContent.BuildBall();
        if (!tagged) go.Tag = "Untagged";
        go.Transform.SetParent(f.LevelRoot.Transform, false);
        // In the tagged case the first call succeeds, and the refused call below is the second one
        // for the same object. The count to keep is then 1, against 0 in the untagged case.
        if (tagged) Assert.NotNull(f.Manager.Track(go, true));
        var countBefore = f.Manager.TrackedCount;

        Assert.Null(f.Manager.Track(go, true));

        Assert.True(f.Log.Contains(LogLevel.Error, line));
        Assert.Equal(countBefore, f.Manager.TrackedCount);
        Assert.Equal(countBefore, f.Manager.BallOnFieldCount);
    }

    [Fact]
    public void Looking_up_an_untracked_ball_raises_and_a_volume_drops_that_entry()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var stranger = BallsContent.BuildBall();
        stranger.Transform.SetParent(f.LevelRoot.Transform, false);
        // The ball has the right tag but was never passed to Track, so the lookup throws instead
        // of returning null.
        Assert.Throws<KeyNotFoundException>(() => f.Manager.GetBallC(stranger));
        // The exception from the lookup passes out of the volume, and the ball must not stay
        // behind in its list.
        Assert.Throws<KeyNotFoundException>(() => f.Scoop.ColliderEntered(stranger));
        Assert.Empty(f.Scoop.BallsInTrigger);
    }

    /// <summary>
    /// Destroying a ball cleans up the manager and the scoop only. Code that walks the hole's list
    /// or uses the form's count must therefore expect balls that are already inactive and no longer
    /// tracked.
    /// </summary>
    [Fact]
    public void A_destroyed_ball_leaves_the_field_count_and_the_scoop_but_stays_listed_by_hole_and_form()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var hole = f.AddHole(KORVEN.Enums.LevelColor.Unknown);
        // The number needed is far above the single ball that enters.
        var form = f.AddForm(100);
        var inHoleAndForm = f.Ball();
        var inScoop = f.Ball();
        var onField = f.Ball();
        hole.ManualEnter(inHoleAndForm);
        form.ManualEnter(inHoleAndForm);
        f.Scoop.ManualEnter(inScoop);
        // Of three balls, one entered the hole and the form and one the scoop, so just the third
        // still counts as on the field.
        Assert.Equal(1, f.Manager.BallOnFieldCount);

        f.Manager.DestroyBall(inHoleAndForm);
        f.Manager.DestroyBall(inScoop);
        f.Manager.DestroyBall(onField);

        Assert.Equal(0, f.Manager.BallOnFieldCount);
        Assert.Empty(f.Scoop.BallsInTrigger);
        Assert.Contains(inHoleAndForm, hole.BallsInTrigger);
        Assert.Equal(1, form.BallsInTriggerCount);
        Assert.Equal(0, f.Manager.TrackedCount);
        // A destroyed ball's object is switched off, which is why the BallC references can still
        // be read here.
        Assert.All(new[] { inHoleAndForm, inScoop, onField }, b => Assert.False(b.GO.ActiveSelf));
        Assert.Throws<KeyNotFoundException>(() => f.Manager.GetBallC(onField.GO));
    }

    [Fact]
    public void A_ball_in_the_kill_volume_is_destroyed_and_logged()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var ball = f.Ball();
        // The fixture's kill volume has no collider, so the entry is reported by hand.
        f.Kill.ColliderEntered(ball.GO);
        Assert.False(ball.GO.ActiveSelf);
        Assert.Equal(0, f.Manager.BallOnFieldCount);
        Assert.True(f.Log.Contains(LogLevel.Info, "Ball destroyed in kill trigger!"));
    }

    [Fact]
    public void A_falling_ball_reaches_the_kill_volume_through_the_physics()
    {
        using var f = new BallsFixture(gravity: true);
        var killBox = f.Kill.GameObject.AddComponent<BoxCollider>();
        killBox.Size = new Vector3(10, 1, 10);
        killBox.IsTrigger = true;
        // The floor reaches from x -20 to 20, so at x 30 nothing stops the ball between its start
        // at y -2 and the box, whose top is at y -4.5.
        f.Kill.Transform.Position = new Vector3(30, -5, 0);
        f.StartLevel();
        var ball = f.Ball(new Vector3(30, -2, 0));
        // The ball going inactive is the sign that the trigger was reached, and the limit of 120
        // keeps a miss from running on forever.
        Assert.True(f.Host.RunUntil(() => !ball.GO.ActiveSelf, 120));
        Assert.True(f.Log.Contains(LogLevel.Info, "Ball destroyed in kill trigger!"));
    }

    [Fact]
    public void Painting_sets_the_colour_and_the_shared_material_of_that_colour()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var a = f.Ball();
        var b = f.Ball();
        f.Manager.PaintBall(a, KORVEN.Enums.LevelColor.LevelColor2);
        f.Manager.PaintBall(b, KORVEN.Enums.LevelColor.LevelColor2);
        Assert.Equal(KORVEN.Enums.LevelColor.LevelColor2, a.CurrentColor);
        // Both balls must hold the same material instance, not equal copies, so the colour check
        // below on one covers the other.
        Assert.Same(a.Renderer.SharedMaterial, b.Renderer.SharedMaterial);
        Assert.Equal(BallsFixture.Colors[2], a.Renderer.SharedMaterial!.Color);
    }
}
