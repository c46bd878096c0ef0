using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Tests;

public sealed class ShadowFitTests
{
    private static bool Inside(Vector3 p, Matrix4x4 m)
    {
        var n = ViewMath.ToNdc(p, m);
        return MathF.Abs(n.X) <= 1f && MathF.Abs(n.Y) <= 1f && MathF.Abs(n.Z) <= 1f;
    }

    [Theory]
    [InlineData(0.6f, -1f, -0.3f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-0.2f, -0.3f, 1f)]
    public void The_light_box_holds_the_casters_and_nearer_casters_map_to_smaller_depth(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var camRot = EulerMath.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        var m = ShadowFit.Fit(dir, new Vector3(0, 12, -12), camRot, 50f, 0.56f, 0.3f, 45f, new Vector3(-6, -1, -6), new Vector3(6, 2, 6), 1024, out var texel, out var range);
        foreach (var corner in new[] { new Vector3(-6, -1, -6), new Vector3(6, 2, 6), new Vector3(-6, 2, 6), new Vector3(6, -1, -6), Vector3.Zero })
            Assert.True(Inside(corner, m), $"{corner} is outside the light's box");
        // along the light, depth grows
        Assert.True(ViewMath.ToNdc(Vector3.Zero, m).Z < ViewMath.ToNdc(dir * 2f, m).Z);
        Assert.InRange(texel, 0.001f, 0.05f);
        Assert.True(range > 0);
    }

    [Fact]
    public void The_box_moves_in_whole_texels_so_small_camera_moves_do_not_shift_the_shadow_grid()
    {
        var dir = Vector3.Normalize(new Vector3(0.6f, -1f, -0.3f));
        var rot = EulerMath.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        var a = ShadowFit.Fit(dir, new Vector3(0, 12, -12), rot, 50f, 0.56f, 0.3f, 20f, Vector3.Zero, Vector3.Zero, 1024, out var texel, out _);
        var b = ShadowFit.Fit(dir, new Vector3(0.0013f, 12, -12), rot, 50f, 0.56f, 0.3f, 20f, Vector3.Zero, Vector3.Zero, 1024, out _, out _);
        // a world point lands on the same fraction of a texel in both
        var p = new Vector3(1.234f, 0, 2.345f);
        var ua = (ViewMath.ToNdc(p, a).X * 0.5f + 0.5f) * 1024f;
        var ub = (ViewMath.ToNdc(p, b).X * 0.5f + 0.5f) * 1024f;
        var frac = MathF.Abs(ua - ub) % 1f;
        Assert.True(frac < 0.01f || frac > 0.99f, $"shadow texels shifted by {ua - ub}");
        Assert.True(texel > 0);
    }
}
