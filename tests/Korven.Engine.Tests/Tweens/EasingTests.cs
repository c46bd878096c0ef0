/*
 * Checks the easing function in two ways: rules that hold for every member of the enum, then known
 * values for single curves. The first test takes its cases from the enum itself, so a new member
 * is covered without touching this class, while the second needs a row added by hand.
 */
using KORVEN.Engine.Tweens;

namespace KORVEN.Engine.Tests.Tweens;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_runs_from_exactly_0_to_exactly_1_without_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Input outside 0 to 1 must give the end values, not run on along the curve.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // continuous at the ends and where in-out curves switch halves
        const float h = 1e-5f;
        // The tolerance leaves room for steep ends: a circular ease-in at 1 - 1e-5 has only
        // reached about 0.9955.
        Assert.InRange(Easing.Evaluate(ease, h), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - h), 0.99f, 1.01f);
        Assert.InRange(Easing.Evaluate(ease, 0.5f + h) - Easing.Evaluate(ease, 0.5f - h), -0.01f, 0.01f);
    }

    /// <summary>
    /// The in-out rows cover both halves: InOutQuad gives 2 * 0.25² = 0.125 at 0.25 and 1 - 2 *
    /// 0.25² = 0.875 at 0.75. InBounce mirrors OutBounce, 1 - 0.765625 = 0.234375. The back curves
    /// leave the 0 to 1 range midway.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Curves_match_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
}
