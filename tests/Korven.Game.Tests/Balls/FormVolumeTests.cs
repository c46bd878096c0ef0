/*
 * Covers the form that collects balls: what happens when it fills up, and how its balls are burst
 * in chunks through the ball registry. Balls are put in with ManualEnter, so no physics contact is
 * needed, and time is then advanced to look between the timed steps. A needed count of 1000 keeps
 * a form from filling, which leaves its balls to the burst alone. A burst handles its first chunk
 * inside ExplodeFormBalls and the later ones as time runs on.
 */
using KORVEN.Balls.Manager;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Services;

namespace KORVEN.Game.Tests.Balls;

public sealed class FormVolumeTests
{
    [Fact]
    public void Full_is_reported_once_at_the_needed_count_then_drag_ramps_to_50_and_the_balls_freeze()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(30);
        form.extraDelayBeforeBallsGetKinematic = 0.5f;
        var fulls = new List<int>();
        // The handler notes the count at the moment of the event, so one list shows both how often
        // it fired and that the 30th ball was already counted.
        form.OnIsFull += () => fulls.Add(form.BallsInTriggerCount);
        var balls = Enumerable.Range(0, 31).Select(_ => f.Ball(color: KORVEN.Enums.LevelColor.LevelColor3)).ToList();
        for (var i = 0; i < 29; i++) form.ManualEnter(balls[i]);
        Assert.Empty(fulls);
        form.ManualEnter(balls[29]);
        var fullAt = f.Host.Time.TimeAsDouble;
        form.ManualEnter(balls[30]);
        Assert.Equal(new[] { 30 }, fulls);
        Assert.Equal(BallsFixture.Colors[3], balls[0].ParticleSystem.Main.StartColor);

        // drag still at the form value until 3 s + the extra delay have passed
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= fullAt + 3.45, 1000);
        Assert.All(balls, b => Assert.Equal(f.Settings.FormDrag, b.Rigidbody.Drag));
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= fullAt + 4.5, 1000);
        // 4.5 s falls inside the ramp, so drag must lie strictly between its two ends while the
        // balls are not yet frozen.
        Assert.All(balls, b => Assert.InRange(b.Rigidbody.Drag, f.Settings.FormDrag + 1f, 49.9f));
        Assert.All(balls, b => Assert.False(b.Rigidbody.IsKinematic));
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= fullAt + 5.55, 1000);
        // This includes the 31st ball, which came in after the form was full.
        Assert.All(balls, b =>
        {
            Assert.Equal(50f, b.Rigidbody.Drag);
            Assert.True(b.Rigidbody.IsKinematic);
            Assert.False(b.Collider.Enabled);
        });
        Assert.Equal(new[] { 30 }, fulls);
    }

    [Fact]
    public void A_destroyed_form_volume_neither_ramps_nor_freezes_its_balls()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(5);
        var balls = Enumerable.Range(0, 5).Select(_ => f.Ball()).ToList();
        foreach (var ball in balls) form.ManualEnter(ball);
        f.Host.RunSeconds(1f);

        // The form filled a second ago, so its 3 s wait is still running when it goes.
        form.GameObject.Destroy();
        f.Host.RunSeconds(6f);

        Assert.True(form.IsDestroyed);
        Assert.All(balls, b =>
        {
            Assert.Equal(f.Settings.FormDrag, b.Rigidbody.Drag);
            Assert.False(b.Rigidbody.IsKinematic);
            Assert.True(b.Collider.Enabled);
        });
    }

    [Fact]
    public void Form_balls_stop_shrinking_when_the_registry_is_destroyed()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(1000);
        var balls = Enumerable.Range(0, 10).Select(_ => f.Ball()).ToList();
        foreach (var ball in balls) form.ManualEnter(ball);

        // Ten balls burst in chunks of 2, so ball 0 belongs to the chunk touched before the
        // registry goes on the next line.
        f.Manager.ExplodeFormBalls();
        f.Manager.DestroyComponent();
        f.Host.RunSeconds(3f);

        Assert.True(f.Manager.IsDestroyed);
        // the first chunk was burst inside the call, but no tween went on to shrink it
        Assert.True(balls[0].Rigidbody.IsKinematic);
        Assert.All(balls, b => Assert.Equal(System.Numerics.Vector3.One, b.GO.Transform.LocalScale));
    }

    /// <summary>
    /// The chunk size is count / 5 in whole numbers, and here the remainder makes a sixth chunk: 12
    /// / 5 = 2 gives six chunks of 2, 101 / 5 = 20 gives five of 20 and one of 1.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 2, 2, 2, 2, 2, 2 })]
    [InlineData(101, new[] { 20, 20, 20, 20, 20, 1 })]
    public void Form_balls_explode_in_chunks_with_paired_failure_haptics(int count, int[] chunks)
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var a = f.AddForm(1000);
        var b = f.AddForm(1000);
        var balls = Enumerable.Range(0, count).Select(_ => f.Ball()).ToList();
        for (var i = 0; i < count; i++) (i % 2 == 0 ? a : b).ManualEnter(balls[i]);
        // Balls went in by turns, but the burst takes form a's balls before form b's, so the
        // expected order is copied from the two lists beforehand.
        var snapshot = a.BallsInTrigger.Concat(b.BallsInTrigger).ToList();
        var start = f.Host.Time.TimeAsDouble;

        f.Manager.ExplodeFormBalls();

        Assert.True(f.Log.Contains(LogLevel.Info, "ExplodeFormBalls()"));
        // the first chunk is touched inside the call
        Assert.All(snapshot.Take(chunks[0]), x => Assert.True(x.Rigidbody.IsKinematic && !x.Collider.Enabled));
        Assert.All(snapshot.Skip(chunks[0]), x => Assert.False(x.Rigidbody.IsKinematic));
        f.Host.RunSeconds(3.1f);
        var failures = f.Haptics.TimesOf(HapticPattern.Failure).Select(t => t - start).ToArray();
        // Two failures per chunk, 0.15 s apart with no longer gap between chunks: six chunks give
        // 12, the last at 1.65 s.
        Assert.Equal(chunks.Length * 2, failures.Length);
        for (var i = 0; i < failures.Length; i++) Assert.InRange(failures[i], 0.15 * i - 1e-4, 0.15 * i + 0.02);
        Assert.All(snapshot, x =>
        {
            Assert.Equal(System.Numerics.Vector3.Zero, x.GO.Transform.LocalScale);
            Assert.True(x.GO.ActiveSelf); // still tracked and active, only shrunk away
        });
        Assert.Equal(count, f.Manager.TrackedCount);
    }

    [Fact]
    public void A_second_burst_starts_without_allocating()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(1000);
        foreach (var ball in Enumerable.Range(0, 12).Select(_ => f.Ball()).ToList()) form.ManualEnter(ball);
        // A first burst warms things up, so what it allocates is not counted below.
        f.Manager.ExplodeFormBalls();
        f.Host.RunSeconds(3.1f);
        // Four bursts of 12 failures make 48 entries, so this list need not grow while the bytes
        // are counted.
        f.Haptics.Played.Capacity = 64;

        // the quietest of three bursts: the test's log keeps every line in a list that grows now and then
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            // Only the call itself is measured, on this thread; the frames that play the burst out
            // come after.
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Manager.ExplodeFormBalls();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            f.Host.RunSeconds(3.1f);
        }
        Assert.Equal(48, f.Haptics.TimesOf(HapticPattern.Failure).Length);
        Assert.Equal(0, least);
    }

    [Fact]
    public void Twelve_form_balls_are_all_gone_at_3_seconds_and_not_before()
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(1000);
        var balls = Enumerable.Range(0, 12).Select(_ => f.Ball()).ToList();
        foreach (var ball in balls) form.ManualEnter(ball);
        var start = f.Host.Time.TimeAsDouble;
        f.Manager.ExplodeFormBalls();
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= start + 2.9, 1000);
        // Ball 11 belongs to the last chunk and is still shrinking at 2.9 s, while ball 0 from the
        // first is already gone.
        Assert.True(balls[^1].GO.Transform.LocalScale.X > 0f);
        Assert.Equal(System.Numerics.Vector3.Zero, balls[0].GO.Transform.LocalScale);
        f.Host.RunUntil(() => f.Host.Time.TimeAsDouble >= start + 3.02, 1000);
        Assert.All(balls, b => Assert.Equal(System.Numerics.Vector3.Zero, b.GO.Transform.LocalScale));
        Assert.Equal(12, f.Haptics.TimesOf(HapticPattern.Failure).Length);
        Assert.InRange(f.Haptics.TimesOf(HapticPattern.Failure)[^1] - start, 1.64, 1.67);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Fewer_than_five_form_balls_touch_nothing(int count)
    {
        using var f = new BallsFixture();
        f.StartLevel();
        var form = f.AddForm(1000);
        var balls = Enumerable.Range(0, count).Select(_ => f.Ball()).ToList();
        foreach (var ball in balls) form.ManualEnter(ball);

        f.Manager.ExplodeFormBalls();
        f.Host.RunSeconds(2f);

        Assert.All(balls, b => Assert.False(b.Rigidbody.IsKinematic));
        Assert.Empty(f.Haptics.Played);
        // 4 / 5 is 0, a chunk size the splitter rejects with an error, while an empty form logs no
        // such error.
        var splitterFailed = f.Log.ContainsPart(LogLevel.Error, "chunkSize must be greater than 0.");
        Assert.Equal(count > 0, splitterFailed);
    }
}
