/*
 * Checks the rotation conventions and the parent and child arithmetic of Transform and EulerMath.
 * Transforms are taken from objects outside any scene, so no host or frame is needed and each
 * property reflects a change at once. Results are compared within a small tolerance because
 * rotations bring rounding errors.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.SceneGraph;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) => VectorAssert.Near(expected, actual, 1e-4f);

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // positive yaw turns +Z towards +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]  // positive pitch tips the nose down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_in_degrees_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 0)]
    [InlineData(350, 5, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Compares rotations instead of angles, since different angles can describe the same turn:
        // 270 and -90 degrees of yaw, for example. The absolute value is needed because a
        // quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_survives_reparenting()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(1, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale first, then rotation, then offset: (0, 0, 1) doubles to (0, 0, 2), a yaw of 90
        // degrees turns it to (2, 0, 0), and the parent's (1, 0, 0) makes (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // Passing true keeps the world pose, so the parent's scale of 2 moves into the child's
        // local scale.
        child.SetParent(null, true);
        Near(new Vector3(3, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.Position = new Vector3(0, 5, 0);
        child.SetParent(parent, true);
        Near(new Vector3(0, 5, 0), child.Position);
        // Shows that the child is really attached again: it rises with its parent from 5 to 6.
        parent.Position += Vector3.UnitY;
        Near(new Vector3(0, 6, 0), child.Position);
    }

    [Fact]
    public void Look_rotation_faces_the_target()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        // Forward alone would allow any roll about the line of sight; this also requires the
        // object to stay upright.
        Assert.True(t.Right.X > 0.99f);
    }
}
