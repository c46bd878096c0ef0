using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Tests;

/// <summary>The engine's left-handed view (Y up, +Z forward, +X right) must come out the right way round on screen.</summary>
public sealed class ViewMathTests
{
    public static TheoryData<Vector3, float, Vector3, Vector3> Cameras => new()
    {
        // camera position, yaw in degrees, a point to the camera's right, a point above its view line
        { Vector3.Zero, 0f, new Vector3(1, 0, 5), new Vector3(0, 1, 5) },
        { Vector3.Zero, 90f, new Vector3(5, 0, -1), new Vector3(5, 1, 0) },
        { new Vector3(3, 2, -4), 180f, new Vector3(2, 2, -9), new Vector3(3, 3, -9) },
        { new Vector3(0, 0, 10), -90f, new Vector3(-5, 0, 11), new Vector3(-5, 1, 10) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Right_of_the_camera_is_right_on_screen_and_up_is_up(Vector3 position, float yaw, Vector3 right, Vector3 above)
    {
        var rotation = EulerMath.FromEuler(0, yaw, 0);
        var vp = ViewMath.View(position, rotation) * ViewMath.Perspective(60f, 0.5625f, 0.3f, 100f);
        var r = ViewMath.ToNdc(right, vp);
        var u = ViewMath.ToNdc(above, vp);
        Assert.True(r.X > 0.05f && MathF.Abs(r.Y) < 1e-3f, $"right point at {r}");
        Assert.True(u.Y > 0.05f && MathF.Abs(u.X) < 1e-3f, $"upper point at {u}");
        Assert.InRange(r.Z, -1f, 1f);
    }

    [Fact]
    public void Depth_grows_with_distance_and_spans_the_clip_range()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60f, 1f, 0.5f, 50f);
        Assert.Equal(-1f, ViewMath.ToNdc(new Vector3(0, 0, 0.5f), vp).Z, 4);
        Assert.Equal(1f, ViewMath.ToNdc(new Vector3(0, 0, 50f), vp).Z, 4);
        Assert.True(ViewMath.ToNdc(new Vector3(0, 0, 5f), vp).Z < ViewMath.ToNdc(new Vector3(0, 0, 6f), vp).Z);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 45f)]
    [InlineData(-60f, 200f)]
    public void Faces_toward_the_camera_are_counter_clockwise_on_screen_after_upload(float pitch, float yaw)
    {
        // a triangle whose engine normal (cross(b - a, c - a)) faces the camera must be a GL front face (CCW) once uploaded
        var rotation = EulerMath.FromEuler(pitch, yaw, 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var center = forward * 6f;
        var mesh = new Mesh("Facing")
        {
            Vertices = new[] { center, center + up, center + right },
            Indices = new[] { 0, 1, 2 },
        };
        var n = Vector3.Cross(mesh.Vertices[1] - mesh.Vertices[0], mesh.Vertices[2] - mesh.Vertices[0]);
        Assert.True(Vector3.Dot(n, -forward) > 0, "fixture: the triangle should face the camera");

        var chunk = Assert.Single(MeshChunker.Build(mesh));
        var vp = ViewMath.View(Vector3.Zero, rotation) * ViewMath.Perspective(60f, 1f, 0.3f, 100f);
        var p = chunk.Indices.Select(i => ViewMath.ToNdc(chunk.Vertices[i].Position, vp)).ToArray();
        var signedArea = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);
        Assert.True(signedArea > 0, $"uploaded triangle is clockwise on screen (area {signedArea}): it would be culled");
    }
}
