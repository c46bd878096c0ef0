/*
 * Checks tweens that act on a transform (punch, path, rotation, single axis) and the calls that
 * kill tweens by target. All but the template test build a TweenFixture, start tweens and step the
 * host by hand. Where the way there matters as much as the end, the transform is read after every
 * frame in a loop that runs until OnComplete sets a flag, so the last reading comes from the
 * completing frame.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tweens;

namespace KORVEN.Engine.Tests.Tweens;

public sealed class TransformTweensTests
{
    /// <summary>
    /// Some rows do not divide evenly into frames: 0.33 s at 1/23 s is 7.59 frames, so the eighth
    /// passes the end and must still land exactly on rest.
    /// </summary>
    [Theory]
    [InlineData(3, 0.1f, 0.75f, 1f / 60f)]
    [InlineData(2, 1f, 0.5f, 1f / 60f)]
    [InlineData(1, 0f, 0.4f, 1f / 37f)]
    [InlineData(10, 1f, 0.33f, 1f / 23f)]
    public void A_punch_swings_about_rest_and_ends_exactly_at_rest(int vibrato, float elasticity, float duration, float dt)
    {
        var f = new TweenFixture();
        var label = f.Object("Label");
        // Different on each axis and not 1 throughout, so returning to a default scale would not
        // pass for returning to rest.
        var rest = new Vector3(0.7f, 1f, 1.3f);
        label.Transform.LocalScale = rest;
        var punch = new Vector3(0.2f, 0.1f, 0f);
        var done = false;
        label.Transform.DoPunchScale(punch, duration, vibrato, elasticity).OnComplete(() => done = true);
        float most = 0f, least = 0f;
        while (!done)
        {
            f.Host.Frame(dt);
            var offset = label.Transform.LocalScale.X - rest.X;
            most = MathF.Max(most, offset);
            least = MathF.Min(least, offset);
            Assert.Equal(rest.Z, label.Transform.LocalScale.Z); // an axis without punch stays put
        }

        Assert.Equal(rest, label.Transform.LocalScale);
        // The swing must be visible but stay within the punch itself.
        Assert.InRange(most, 0.05f, punch.X);
        // Elasticity limits the swing to the other side of rest: 0.1 with a punch of 0.2 allows
        // down to -0.02, and 0 allows none.
        if (elasticity == 0f) Assert.Equal(0f, least);
        else Assert.InRange(least, -punch.X * elasticity, -1e-4f);
    }

    [Theory]
    [InlineData(PathType.CatmullRom, 10)]
    [InlineData(PathType.CatmullRom, 30)]
    [InlineData(PathType.Linear, 1)]
    public void A_path_starts_where_the_object_is_passes_every_point_at_even_speed_and_ends_on_the_last(PathType type, int resolution)
    {
        var f = new TweenFixture();
        var ball = f.Object("Ball", new Vector3(0, 1, 0));
        var points = new[] { new Vector3(2, 1, 0), new Vector3(3, 2, 2), new Vector3(1, 3, 4), new Vector3(-1.3f, 0.7f, 3.1f) };
        var done = false;
        // Linear easing is needed for the speed check below; another curve would change the speed
        // by itself.
        ball.Transform.DoPath(points, 1f, type, resolution).SetEase(Ease.Linear).OnComplete(() => done = true);
        points[3] = Vector3.Zero; // the tween copied the points

        // Begins with the position before any frame, so the first step is measured too.
        var samples = new List<Vector3> { ball.Transform.Position };
        while (!done)
        {
            f.Host.Frame(1f / 120f);
            samples.Add(ball.Transform.Position);
        }

        Assert.Equal(new Vector3(-1.3f, 0.7f, 3.1f), samples[^1]);
        // Pairs each sample with the next to get the distance moved per frame.
        var steps = samples.Zip(samples.Skip(1), Vector3.Distance).ToList();
        // A frame seldom lands right on a point, so the nearest sample may be up to the longest
        // step away. The fourth point is left out because the array entry was overwritten; the
        // exact end is checked above.
        foreach (var p in points.Take(3))
            Assert.True(samples.Min(s => Vector3.Distance(s, p)) <= steps.Max(), $"the path missed {p}");
        // even speed: nearly every frame covers the same distance (corners and the last partial frame aside),
        // where moving by segment would change speed with each segment's length
        var median = steps.Order().ElementAt(steps.Count / 2);
        // One second at 120 frames gives about 120 steps, of which roughly 12 may differ from the
        // median by 5 % or more.
        var even = steps.Count(d => MathF.Abs(d - median) < 0.05f * median) / (float)steps.Count;
        Assert.True(even >= 0.9f, $"only {even:P0} of the frames moved about {median}");
    }

    [Fact]
    public void A_rotation_added_about_local_axes_spins_about_the_objects_own_up_and_comes_back_after_360()
    {
        var f = new TweenFixture();
        var hole = f.Object("Hole");
        // A turned parent and a tilted child keep the object's own up apart from the world's and
        // the parent's, so spinning about the wrong axis would move it.
        hole.Transform.Rotation = EulerMath.FromEuler(0, 40, 0);
        var bomb = hole.CreateChild("Bomb");
        bomb.Transform.LocalRotation = EulerMath.FromEuler(30, 0, 10);
        var up = bomb.Transform.Up;
        var forward = bomb.Transform.Forward;
        bomb.Transform.DoRotate(new Vector3(0, 360, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);

        for (var i = 0; i < 30; i++)
        {
            f.Host.Frame(TweenFixture.Dt);
            AssertClose(up, bomb.Transform.Up);
        }
        AssertClose(-forward, bomb.Transform.Forward); // half a turn
        // Thirty frames remain; one more makes up for rounding in the summed frame times.
        f.Frames(31);
        AssertClose(forward, bomb.Transform.Forward);
        AssertClose(up, bomb.Transform.Up);
    }

    /// <summary>
    /// The final angles alone cannot tell these apart, as 270 and -90 or 720 and 0 look the same,
    /// so the turn is added up frame by frame.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 270f, -90f)] // the shortest way there
    [InlineData(RotateMode.FastBeyond360, 270f, 270f)]
    [InlineData(RotateMode.FastBeyond360, 720f, 720f)]
    [InlineData(RotateMode.WorldAxisAdd, -200f, -200f)]
    public void Rotating_to_or_by_angles_turns_the_expected_way(RotateMode mode, float yaw, float expectedTurn)
    {
        var f = new TweenFixture();
        var go = f.Object();
        var done = false;
        go.Transform.DoRotate(new Vector3(0, yaw, 0), 1f, mode).SetEase(Ease.Linear).OnComplete(() => done = true);
        var turned = 0f;
        var last = go.Transform.EulerAngles.Y;
        while (!done)
        {
            f.Host.Frame(TweenFixture.Dt);
            var now = go.Transform.EulerAngles.Y;
            // The largest case, 720 degrees in 60 frames, moves about 12 degrees a frame, far
            // below the half turn at which the direction would become unclear.
            turned += EulerMath.DeltaAngle(last, now);
            last = now;
        }
        Assert.Equal(expectedTurn, turned, 1);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Moving_one_axis_leaves_the_others_to_whoever_moves_them(bool local, bool snapping)
    {
        var f = new TweenFixture();
        // A parent off the origin makes local and world Y differ: local -10 is world -7 here.
        var parent = f.Object("Field", new Vector3(0, 3, 0));
        var volume = parent.CreateChild("Volume", new Vector3(1, 2, 0));
        var done = false;
        (local ? volume.Transform.DoLocalMoveY(-10f, 1.5f, snapping) : volume.Transform.DoMoveY(-10f, 1.5f, snapping))
            .OnComplete(() => done = true);
        while (!done)
        {
            var p = volume.Transform.Position;
            // Done before each frame, so a tween that wrote back a whole remembered position would
            // undo the push.
            volume.Transform.Position = p with { X = p.X + 0.1f }; // someone else moves it along X
            f.Host.Frame(TweenFixture.Dt);
            var y = local ? volume.Transform.LocalPosition.Y : volume.Transform.Position.Y;
            if (snapping) Assert.Equal(MathF.Round(y), y);
        }

        Assert.Equal(-10f, local ? volume.Transform.LocalPosition.Y : volume.Transform.Position.Y, 5);
        // 1.5 s is 90 frames of 0.1 each, so X ends at 10 with no push lost.
        Assert.Equal(1f + 0.1f * 90, volume.Transform.Position.X, 3);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_can_complete_them()
    {
        var f = new TweenFixture();
        var ball = f.Object("Ball");
        var material = new Material("Planes");
        var calls = new List<string>();
        // Its callback makes a new sequence with the same target, so a completing kill meets a
        // tween that was not there when it started.
        f.Tweens.Sequence().AppendInterval(3f).AppendCallback(() =>
        {
            calls.Add("discrete");
            f.Tweens.Sequence().AppendInterval(1f).AppendCallback(() => calls.Add("new one")).SetTarget(ball);
        }).SetTarget(ball);
        ball.Transform.DoScale(0f, 0.5f);
        f.Tweens.MaterialFloat(material, "_Dissolve", 1f, 1.5f);
        f.Frames(6);

        // Counts only the sequence that existed at the call; the one made meanwhile is neither
        // counted nor killed.
        Assert.Equal(1, f.Tweens.KillTweensOf(ball, complete: true));
        Assert.Equal(new[] { "discrete" }, calls);
        Assert.True(f.Tweens.IsTweening(ball)); // the one its completion made lives on
        // The scale tween belongs to the transform, which is a different target from the game
        // object, so the kill above passed it by.
        Assert.True(f.Tweens.IsTweening(ball.Transform));

        Assert.Equal(1, f.Tweens.KillTweensOf(ball));
        Assert.Equal(1, ball.Transform.DoKill());
        // More than 3 s, enough for the 1 s sequence to fire if it had survived and for the 1.5 s
        // material tween to finish.
        f.Frames(200);

        Assert.Equal(new[] { "discrete" }, calls);
        // Stopped after 6 frames of its 0.5 s, the scale has left its start but was not completed
        // to 0.
        Assert.InRange(ball.Transform.LocalScale.X, 0.1f, 0.99f);
        Assert.Equal(1f, material.GetFloat("_Dissolve"));
        Assert.Equal(0, f.Tweens.KillTweensOf(ball));
    }

    [Fact]
    public void Restarting_a_targeted_sequence_postpones_its_callback()
    {
        var f = new TweenFixture();
        var ball = f.Object("Ball");
        var t0 = f.Clock;
        var firedAt = new List<float>();
        void Admit()
        {
            // Drops the pending sequence before a new one starts; otherwise both callbacks would
            // fire.
            f.Tweens.KillTweensOf(ball);
            f.Tweens.Sequence().AppendInterval(3f).AppendCallback(() => firedAt.Add(f.Clock - t0)).SetTarget(ball);
        }

        Admit();
        f.Frames(120);
        Admit();
        f.Frames(400);

        // The first sequence was due at 3 s but was killed at 2 s, leaving only the second at 2 +
        // 3 = 5 s.
        var at = Assert.Single(firedAt);
        Assert.Equal(5f, at, 3);
    }

    [Fact]
    public void A_template_cannot_be_tweened()
    {
        // Made directly rather than through a scene; the error has to name the object so that the
        // caller can find it.
        var template = new GameObject("BallTemplate");
        var ex = Assert.Throws<InvalidOperationException>(() => template.Transform.DoScale(1f, 1f));
        Assert.Contains("BallTemplate", ex.Message);
    }

    /// <summary>
    /// Compares by distance because rotations built from many small steps do not come back bit for
    /// bit.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
