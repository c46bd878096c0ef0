/*
 * Checks which physics values a ball ends up with after entering and leaving overlapping volumes.
 * The main theory replays a short script of events by calling the volumes directly, without
 * stepping physics, and compares the ball's body, collider and field count with the settings of
 * the expected zone. The form wins over the hole, and the hole over the scoop, whatever the order
 * of entry; with no membership left the ball is back on the field. The other tests cover refused
 * volume kinds, the hard push threshold and repeated manual entry.
 */
using KORVEN.Balls;
using KORVEN.Balls.Manager;
using KORVEN.Engine.Physics;

namespace KORVEN.Game.Tests.Balls;

public sealed class ZoneTransitionTests
{
    // S scoop, H the open hole, C a closed hole, F the form volume; + enters, - leaves
    [Theory]
    [InlineData("S+", "scoop")]
    [InlineData("S+ S-", "field")]
    [InlineData("H+ S+", "hole")] // a ball in a hole keeps the hole's values when it touches the scoop
    [InlineData("H+ S+ S-", "hole")]
    [InlineData("S+ H+", "hole")]
    [InlineData("S+ H+ H-", "scoop")] // leaving the opening while still inside the scoop
    [InlineData("H+ H-", "field")]
    [InlineData("F+ H+", "form")] // form over everything
    [InlineData("H+ F+ H-", "form")]
    [InlineData("S+ F+ S-", "form")]
    [InlineData("F+ F-", "form")] // the form never lets a ball go
    [InlineData("C+", "field")] // a closed opening admits nothing
    [InlineData("C-", "field")] // ... and its exits never list a field ball twice
    [InlineData("C+ C- C-", "field")]
    [InlineData("S+ C-", "scoop")]
    public void Zone_physics_follow_the_memberships(string events, string zone)
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var hole = f.AddHole(KORVEN.Enums.LevelColor.Unknown);
        var closed = f.AddHole(KORVEN.Enums.LevelColor.Unknown);
        closed.HoleClosed = true;
        var form = f.AddForm(100);
        var ball = f.Ball();
        // This second ball gets no events and stays on the field, which shows that moving the
        // first one leaves the others alone.
        var other = f.Ball();

        foreach (var e in events.Split(' '))
        {
            // The first character picks the volume and the second the direction, so "S+ H-" would
            // mean entering the scoop, then leaving the open hole.
            BallTrigger volume = e[0] switch { 'S' => f.Scoop, 'H' => hole, 'C' => closed, _ => form };
            if (e[1] == '+') volume.ColliderEntered(ball.GO);
            else volume.ColliderLeft(ball.GO);
        }

        // Only the form turns interpolation off; the other three zones keep it on and differ in
        // mass, drag and material.
        var (mass, drag, material, interpolation) = zone switch
        {
            "field" => (f.Settings.FieldMass, f.Settings.FieldDrag, f.Settings.FieldColliderMaterial, RigidbodyInterpolation.Interpolate),
            "scoop" => (f.Settings.ScoopMass, f.Settings.ScoopDrag, f.Settings.ScoopColliderMaterial, RigidbodyInterpolation.Interpolate),
            "hole" => (f.Settings.HoleMass, f.Settings.HoleDrag, f.Settings.HoleColliderMaterial, RigidbodyInterpolation.Interpolate),
            _ => (f.Settings.FormMass, f.Settings.FormDrag, f.Settings.FormColliderMaterial, RigidbodyInterpolation.None),
        };
        Assert.Equal(mass, ball.Rigidbody.Mass);
        Assert.Equal(drag, ball.Rigidbody.Drag);
        Assert.Same(material, ball.Collider.SharedMaterial);
        Assert.Equal(interpolation, ball.Rigidbody.Interpolation);
        // With the untouched ball the count is 2 on the field and 1 elsewhere; a field ball listed
        // twice after "C-" would give 3.
        Assert.Equal(zone == "field" ? 2 : 1, f.Manager.BallOnFieldCount);
        Assert.Contains(other, f.Manager.BallsOnField);
        Assert.Equal(zone == "form", f.Manager.IsBallInForm(ball));
    }

    [Fact]
    public void An_unknown_volume_kind_is_refused_by_name()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var ball = f.Ball();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => f.Manager.AtEntered(BallTriggerType.Undefined, f.Scoop, ball));
        Assert.Equal("triggerType", e.ParamName);
        // The refusal must come before any change, so the ball is still counted on the field.
        Assert.Equal(1, f.Manager.BallOnFieldCount);
    }

    /// <summary>
    /// The threshold is inclusive: 14 balls are one short and the fifteenth switches the hard push
    /// on.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    public void The_scoop_pushes_hard_from_fifteen_balls(int balls, bool hard)
    {
        using var f = new BallsFixture();
        f.StartLevel();
        for (var i = 0; i < balls; i++) f.Scoop.ManualEnter(f.Ball());
        Assert.Equal(hard, f.Scoop.IsHardPushNow);
    }

    [Fact]
    public void ManualEnter_of_a_held_ball_only_counts_the_call()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(100);
        var ball = f.Ball();
        form.ManualEnter(ball);
        // The second call finds the ball already held, so the held count stays at 1 while the call
        // counter goes to 2.
        form.ManualEnter(ball);
        Assert.Equal(1, form.BallsInTriggerCount);
        Assert.Equal(2, form.ManualEnteredBalls);
    }
}
