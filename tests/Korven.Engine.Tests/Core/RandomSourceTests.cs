/*
 * Checks that RandomSource keeps its values within the requested bounds and that a seed fixes the
 * sequence. The range tests draw many numbers from a fixed seed, so a failure repeats on the next
 * run.
 */
using KORVEN.Engine.Core;

namespace KORVEN.Engine.Tests.Core;

public sealed class RandomSourceTests
{
    [Fact]
    public void Values_stay_in_the_closed_unit_range_and_reach_both_ends_of_a_small_int_range()
    {
        var r = new RandomSource(1);
        var seen = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            // The upper bound of an int range is excluded: 2 to 5 can give 2, 3 and 4, the three
            // values counted below.
            var n = r.Range(2, 5);
            Assert.InRange(n, 2, 4);
            seen.Add(n);
            Assert.InRange(r.Range(-3f, -1f), -3f, -1f);
        }
        Assert.Equal(3, seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
    }

    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-2_000_000_000, 2_000_000_000)]
    [InlineData(-1, int.MaxValue)]
    public void An_int_range_wider_than_int_still_stays_inside_its_bounds(int min, int maxExclusive)
    {
        var r = new RandomSource(7);
        var below = false;
        var above = false;
        for (var i = 0; i < 1_000; i++)
        {
            var n = r.Range(min, maxExclusive);
            Assert.InRange(n, min, maxExclusive - 1);
            // Widened to long because the width can be 4294967295, beyond int. For the full range
            // mid is -1, and both halves must be hit.
            var mid = min + ((long)maxExclusive - min) / 2;
            if (n < mid) below = true; else above = true;
        }
        Assert.True(below && above);
    }

    [Fact]
    public void The_same_seed_replays_the_same_sequence()
    {
        var a = new RandomSource(99);
        var b = new RandomSource(99);
        var c = new RandomSource(100);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Value).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.Value));
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.Value));
    }
}
