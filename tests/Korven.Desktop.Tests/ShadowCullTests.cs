using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Tests;

public sealed class ShadowCullTests
{
    // a camera 10 m up looking straight down, 60 degrees wide: it sees the floor (y = 0) out to about 5.8 m
    private static Frustum View()
    {
        var rotation = EulerMath.LookRotation(new Vector3(0, -1, 0), Vector3.UnitZ);
        return Frustum.From(ViewMath.View(new Vector3(0, 10, 0), rotation) * ViewMath.Perspective(60f, 1f, 0.3f, 100f));
    }

    [Theory]
    // a ball 3 m up, 7 m out: its shadow falls back into view when the light travels towards the middle
    [InlineData(-1f, -1f, 0f, true)]
    [InlineData(1f, -1f, 0f, false)]
    [InlineData(0f, -1f, 0f, false)]
    // sideways across the view's depth, not towards it
    [InlineData(0f, -1f, 1f, false)]
    // a light at the horizon throws shadows without bound
    [InlineData(1f, -0.01f, 0f, true)]
    public void A_caster_outside_the_view_casts_only_when_its_shadow_can_reach_the_floor_in_view(float x, float y, float z, bool casts)
    {
        var down = Vector3.Normalize(new Vector3(x, y, z));
        Assert.Equal(casts, ShadowCull.CanShadowView(View(), down, 0f, new Vector3(7f, 3f, 0f), 0.5f));
    }

    [Fact]
    public void A_lower_floor_in_view_lets_a_shadow_travel_farther()
    {
        var down = Vector3.Normalize(new Vector3(-1f, -1f, 0f));
        // 1 m up and 8.5 m out, the shadow ends 7 m out on the floor at 0, still outside; 4 m lower it reaches the view
        var ball = new Vector3(8.5f, 1f, 0f);
        Assert.False(ShadowCull.CanShadowView(View(), down, 0f, ball, 0.5f));
        Assert.True(ShadowCull.CanShadowView(View(), down, -4f, ball, 0.5f));
        Assert.False(ShadowCull.CanShadowView(View(), down, float.MaxValue, ball, 0.5f));
    }
}
