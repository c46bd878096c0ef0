/*
 * Pins what AnimationCurve.Evaluate returns inside, between and beyond the keys, for curves built
 * as a line, a polyline or plain keyframes.
 */
using KORVEN.Engine.Mathematics;

namespace KORVEN.Engine.Tests.Mathematics;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_linear_curve_interpolates_inside_and_clamps_outside(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void A_polyline_passes_through_its_points_and_is_straight_between_them()
    {
        var c = AnimationCurve.Polyline((0f, 0f), (0.5f, 0.5f), (1f, 1f), (2f, 0f));
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(0.75f, c.Evaluate(0.75f), 4);
        // Halfway down the last segment, from (1, 1) to (2, 0).
        Assert.Equal(0.5f, c.Evaluate(1.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }

    [Fact]
    public void Flat_tangents_ease_between_keys()
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1));
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        // A cubic that is flat at both ends gives 3t² - 2t³: 0.028 at 0.1 and 0.972 at 0.9, so it
        // lags at the start and leads at the end.
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.True(c.Evaluate(0.9f) > 0.9f);
    }
}
