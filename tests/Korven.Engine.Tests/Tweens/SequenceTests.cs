/*
 * Checks how a sequence lays tweens, intervals, callbacks and other sequences on one time line,
 * and how it ends. Each test builds its own TweenFixture, fills a sequence through chained calls
 * and then steps frames by hand, while callbacks record names or times for the asserts. Filling
 * has to come before the first frame, because a sequence that has begun takes nothing more. Times
 * are compared with a tolerance where frames of 1/60 s add up.
 */
using System.Numerics;
using KORVEN.Engine.Tweens;

namespace KORVEN.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    [Fact]
    public void Intervals_place_callbacks_on_the_time_line_and_callbacks_at_one_time_run_in_the_order_added()
    {
        var f = new TweenFixture();
        // Moves the clock off zero first, so a callback placed by absolute time instead of the
        // sequence's own would show up.
        f.Frames(7);
        var t0 = f.Clock;
        var fired = new List<(string Name, float At)>();
        // The clock is read when the returned action runs, not when Mark is called during
        // building.
        Action Mark(string name) => () => fired.Add((name, f.Clock - t0));
        var completions = 0;
        f.Tweens.Sequence()
            .AppendInterval(1f).AppendCallback(Mark("hide"))
            .AppendInterval(1f).AppendCallback(Mark("explode")).AppendCallback(Mark("planes"))
            .AppendInterval(2f).AppendCallback(Mark("island"))
            .AppendInterval(1.5f).AppendCallback(Mark("win"))
            .OnComplete(() => completions++);

        // Six seconds, past the last callback at 1 + 1 + 2 + 1.5 = 5.5 s.
        f.Frames(6 * 60);

        Assert.Equal(new[] { "hide", "explode", "planes", "island", "win" }, fired.Select(x => x.Name));
        Assert.Equal(new[] { 1f, 2f, 2f, 4f, 5.5f }, fired.Select(x => x.At), new FloatTolerance(1e-3f));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Join_starts_with_the_last_added_tween_and_Insert_at_its_time()
    {
        var f = new TweenFixture();
        var starts = new Dictionary<string, float>();
        // Assigned a default first because Track captures the variable; its setters run only in
        // later frames, when it holds the real sequence.
        Sequence seq = default;
        // The setter runs on every update, and TryAdd keeps only the first time, which is when the
        // tween began.
        Tween Track(string name, float duration) =>
            f.Tweens.Value(0f, 1f, duration, _ => starts.TryAdd(name, seq.Elapsed));
        seq = f.Tweens.Sequence();
        // The append point follows the longest end so far: a fills 0 to 1, c and d start at 1, and
        // d ends at 3, where the callback goes. Insert at 0.25 does not move that point, but the
        // Join after it lines up with the inserted tween. The last interval brings the length to
        // 4.
        seq.Append(Track("a", 1f))
            .Join(Track("b", 0.5f))
            .Append(Track("c", 0.5f))
            .Join(Track("d", 2f))
            .AppendCallback(() => starts.TryAdd("callback", seq.Elapsed))
            .Insert(0.25f, Track("inserted", 0.5f))
            .Join(Track("joined to inserted", 0.1f))
            .AppendInterval(1f);

        Assert.Equal(4f, seq.Duration, 5);
        f.Frames(5 * 60);

        var expected = new Dictionary<string, float>
        {
            ["a"] = 0f, ["b"] = 0f, ["inserted"] = 0.25f, ["joined to inserted"] = 0.25f, ["c"] = 1f, ["d"] = 1f, ["callback"] = 3f,
        };
        Assert.Equal(expected.Keys.Order(), starts.Keys.Order());
        // A tween first writes in the frame that reaches its start, so the recorded time may be up
        // to one frame late but never early.
        foreach (var (name, at) in expected) Assert.InRange(starts[name], at, at + TweenFixture.Dt + 1e-4f);
    }

    [Fact]
    public void Each_tween_reads_its_start_when_the_sequence_reaches_it()
    {
        var f = new TweenFixture();
        var bomb = f.Object("Bomb");
        bomb.Transform.LocalScale = new Vector3(0.5f);
        var held = new List<float>();
        // The second scale is created while the object is still at 0.5 but must start from the 1.3
        // left by the first. The parts take 0.3 + 0.6 + 0.3 = 1.2 s, or 72 frames.
        var seq = f.Tweens.Sequence()
            .Append(bomb.Transform.DoScale(1.3f, 0.3f))
            .AppendCallback(() => held.Add(bomb.Transform.LocalScale.X))
            .AppendInterval(0.6f)
            .AppendCallback(() => held.Add(bomb.Transform.LocalScale.X))
            .Append(bomb.Transform.DoScale(1f, 0.3f));

        f.Frames(63); // 1.05 s: half way down
        var midway = bomb.Transform.LocalScale.X;
        f.Frames(20);

        Assert.Equal(new[] { 1.3f, 1.3f }, held);
        // A start read at creation would climb from 0.5 towards 1 and be below 1.0 here; coming
        // down from 1.3 keeps it above.
        Assert.InRange(midway, 1.0f, 1.3f);
        Assert.Equal(new Vector3(1f), bomb.Transform.LocalScale);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_callback_that_kills_its_sequence_is_the_last_thing_the_sequence_does()
    {
        var f = new TweenFixture();
        var go = f.Object();
        var calls = new List<string>();
        Sequence seq = default;
        // The kill, the next callback and the Y move all fall due at 0.5 s, so this shows that the
        // sequence checks for its own end between items of one frame and not just between frames.
        seq = f.Tweens.Sequence()
            .Append(go.Transform.DoMoveX(4f, 0.5f))
            .AppendCallback(() => { calls.Add("kill"); seq.Kill(); })
            .AppendCallback(() => calls.Add("same time, after the kill"))
            .Append(go.Transform.DoMoveY(4f, 0.5f)) // would begin at the same time
            .AppendCallback(() => calls.Add("later"))
            .OnComplete(() => calls.Add("complete"));

        f.Frames(120);

        Assert.Equal(new[] { "kill" }, calls);
        // The X move had ended before the kill and keeps its end value; killing does not rewind.
        Assert.Equal(4f, go.Transform.Position.X);
        Assert.Equal(0f, go.Transform.Position.Y);
    }

    /// <summary>
    /// With 40 frames, or about 0.67 s, "first" and "middle" have run and the inner callback, due
    /// at 0.5 + 0.2 = 0.7 s, has not. Complete must then add only the rest, without repeating the
    /// first two.
    /// </summary>
    [Theory]
    [InlineData(0)] // before it has played
    [InlineData(40)] // in the middle
    public void Completing_a_sequence_runs_what_is_left_in_order_and_ends_every_nested_tween(int framesFirst)
    {
        var f = new TweenFixture();
        var go = f.Object();
        var calls = new List<string>();
        var inner = f.Tweens.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => calls.Add("inner"))
            .Append(go.Transform.DoMoveZ(-2f, 0.3f));
        var seq = f.Tweens.Sequence()
            .AppendCallback(() => calls.Add("first"))
            .Append(go.Transform.DoMoveX(3f, 0.5f))
            .AppendCallback(() => calls.Add("middle"))
            .Append(inner)
            .Join(go.Transform.DoScale(2f, 1f))
            .AppendCallback(() => calls.Add("last"))
            .OnComplete(() => calls.Add("complete"));
        f.Frames(framesFirst);

        seq.Complete();
        // A copy, so that anything called during the later frames makes the two lists differ.
        var atComplete = calls.ToList();
        f.Frames(120);

        Assert.Equal(new[] { "first", "middle", "inner", "last", "complete" }, atComplete);
        Assert.Equal(atComplete, calls);
        Assert.Equal(new Vector3(3f, 0f, -2f), go.Transform.Position);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void A_nested_sequence_plays_on_its_parents_time_line()
    {
        // The inner sequence lasts 0.25 + 0.2 = 0.45 s and starts at 0.5, so its callback is due
        // at 0.75 and the whole ends at 0.95.
        var f = new TweenFixture();
        var t0 = f.Clock;
        var firedAt = -1f;
        // Differs from both ends of the value tween, so an early write of its start value 1 would
        // be noticed.
        var gain = 0.4f;
        var inner = f.Tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => firedAt = f.Clock - t0)
            .Append(f.Tweens.Value(1f, 0f, 0.2f, g => gain = g));
        var outer = f.Tweens.Sequence().AppendInterval(0.5f).Append(inner);

        Assert.Equal(0.95f, outer.Duration, 5);
        f.Frames(30);
        Assert.Equal(0.4f, gain); // the value tween has not begun
        f.Frames(60);

        Assert.Equal(0.75f, firedAt, 3);
        Assert.Equal(0f, gain);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_sequence_is_filled_before_it_plays_and_takes_only_fresh_top_level_tweens()
    {
        var f = new TweenFixture();
        var go = f.Object();
        var seq = f.Tweens.Sequence().AppendInterval(1f);
        var nested = f.Tweens.Sequence();
        var inside = go.Transform.DoMoveX(1f, 1f);
        nested.Append(inside);
        seq.Append(nested);
        var playing = go.Transform.DoMoveY(1f, 1f);
        var killed = go.Transform.DoMoveZ(1f, 1f);
        killed.Kill();

        // The refusals in order: a sequence inside itself, a tween that already has a parent, an
        // ended tween, filling a sequence that is nested, killing a nested tween on its own, an
        // empty handle, and a negative interval.
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        Assert.Throws<InvalidOperationException>(() => seq.Append(inside));
        Assert.Throws<InvalidOperationException>(() => seq.Append(killed));
        Assert.Throws<InvalidOperationException>(() => nested.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => inside.Kill());
        Assert.Throws<InvalidOperationException>(() => default(Sequence).AppendInterval(1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.AppendInterval(-1f));

        // One frame is enough to begin both the sequence and the loose tween, after which neither
        // can be changed or nested.
        f.Frames(1);
        var ex = Assert.Throws<InvalidOperationException>(() => seq.AppendCallback(() => { }));
        // The same exception type covers several refusals, so the message tells which one was met.
        Assert.Contains("begun", ex.Message);
        Assert.Throws<InvalidOperationException>(() => f.Tweens.Sequence().Append(playing));
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
