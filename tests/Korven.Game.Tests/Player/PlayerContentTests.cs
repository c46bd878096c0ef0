/*
 * Checks the player content that is generated in code: the scoop and body meshes, the movement
 * curves, the assembled player template and the stickman's animation states. Mesh tests compare
 * enclosed volumes with the exact formulas and bake the blend shapes to see that the scoop's parts
 * still fit when stretched. The template test inspects one built player without a scene, while the
 * state test adds a player to a running scene and steps frames so that the animator can change
 * state.
 */
using System.Numerics;
using KORVEN.Content.Player;
using KORVEN.Engine.Mathematics;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Game.Tests.Player;

public sealed class PlayerContentTests
{
    /// <summary>Six times the enclosed volume: positive only for a closed mesh whose faces turn outwards.</summary>
    private static float SignedVolume(Mesh m)
    {
        var v = m.Vertices;
        var sum = 0f;
        // Each three indices are one triangle; the bound leaves out an incomplete one at the end.
        for (var i = 0; i + 2 < m.Indices.Length; i += 3)
            sum += Vector3.Dot(v[m.Indices[i]], Vector3.Cross(v[m.Indices[i + 1]], v[m.Indices[i + 2]]));
        // Each triple product is six times the signed volume of the tetrahedron between the
        // triangle and the origin, so the division gives the volume itself. On a closed mesh the
        // parts outside cancel, wherever the origin lies.
        return sum / 6f;
    }

    /// <summary>
    /// The third value is the exact volume. For the capsule it is a cylinder of radius 0.1 and
    /// length 1 plus one whole sphere for the two ends, about 0.0314 + 0.0042, so the length
    /// excludes the round ends.
    /// </summary>
    public static TheoryData<string, Mesh, float> Solids() => new()
    {
        { "volume", ScoopMeshes.Volume(), (2 * ScoopMeshes.HalfWidth - 0.1f) * ScoopMeshes.Height * ScoopMeshes.VolumeDepth },
        { "blade", ScoopMeshes.Blade(), 2 * ScoopMeshes.HalfWidth * (ScoopMeshes.Height - ScoopMeshes.Bottom) * ScoopMeshes.Thickness },
        { "sphere", PlayerShapes.Capsule("s", 0.5f, 0f, 32, 16), 4f / 3f * MathF.PI * 0.125f },
        { "capsule", PlayerShapes.Capsule("c", 0.1f, 1f, 32, 16), MathF.PI * 0.01f * 1f + 4f / 3f * MathF.PI * 0.001f },
        { "wheel", PlayerShapes.Wheel("w", 0.1f, 0.2f, 48), MathF.PI * 0.01f * 0.2f },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solid_meshes_are_closed_and_face_outwards(string what, Mesh mesh, float volume)
    {
        Assert.True(SignedVolume(mesh) > 0f, $"{what} faces inwards");
        // The 3 % margin is relative to the size of the solid and allows for flat facets standing
        // in for curved surfaces.
        Assert.Equal(volume, SignedVolume(mesh), volume * 0.03f);
    }

    [Theory]
    [InlineData(ScoopMeshes.WidthShape, 0)]
    [InlineData(ScoopMeshes.HeightShape, 1)]
    public void The_three_scoop_meshes_stretch_together_on_each_shape(int shape, int axis)
    {
        var meshes = new[] { ScoopMeshes.Blade(), ScoopMeshes.Cap(), ScoopMeshes.Volume() };
        // The order of the names matters as well: one weights array is baked into all three
        // meshes, so an index must mean the same shape in each.
        Assert.All(meshes, m => Assert.Equal(new[] { ScoopMeshes.WidthShapeName, ScoopMeshes.HeightShapeName }, m.BlendShapes.Select(b => b.Name)));
        var weights = new float[2];
        // 100 is full weight; the other shape stays at 0, so a change on the other axis would be
        // caught.
        weights[shape] = 100f;
        var blade = meshes[0].Bounds;
        var stretchedBlade = meshes[0].Bake(weights).Bounds;
        // The blade's upper bound is scaled directly, which holds only if the shape stretches
        // about the origin of the axis.
        Assert.Equal(blade.Max[axis] * (1f + ScoopMeshes.StretchAtFullWeight), stretchedBlade.Max[axis], 4);
        Assert.Equal(blade.Max[1 - axis], stretchedBlade.Max[1 - axis], 5); // the other axes stay
        // the cap keeps sitting on the blade and the volume keeps filling its mouth
        var cap = meshes[1].Bake(weights).Bounds;
        var volume = meshes[2].Bake(weights).Bounds;
        Assert.Equal(stretchedBlade.Max.Y, cap.Min.Y, 4);
        // The volume may be up to a tenth narrower than the blade but must not stick out past it.
        Assert.InRange(volume.Max.X, stretchedBlade.Max.X * 0.9f, stretchedBlade.Max.X);
        Assert.Equal(stretchedBlade.Max.Y, volume.Max.Y, 2);
    }

    [Fact]
    public void The_speed_curve_is_0_facing_away_half_at_a_right_angle_and_1_facing_the_stick()
    {
        var speed = PlayerCurves.RotationToSpeed();
        Assert.Equal(0f, speed.Evaluate(0f), 5);
        Assert.Equal(0.5f, speed.Evaluate(0.5f), 5);
        Assert.Equal(1f, speed.Evaluate(1f), 5);
        AssertRising(speed);
        // The value at 0 is left unchecked here, unlike for the speed curve; what counts is a
        // quick rise, above 0.2 at an input of 0.05.
        var turn = PlayerCurves.InputToRotation();
        Assert.Equal(1f, turn.Evaluate(1f), 5);
        Assert.True(turn.Evaluate(0.05f) > 0.2f, "a light touch must still turn");
        AssertRising(turn);
    }

    private static void AssertRising(AnimationCurve curve)
    {
        // Compares 101 evenly spaced samples with their neighbours. Flat stretches pass, and the
        // small excess over 1 allows for rounding.
        for (var i = 1; i <= 100; i++)
        {
            var v = curve.Evaluate(i / 100f);
            Assert.True(v >= curve.Evaluate((i - 1) / 100f) && v <= 1.0001f, $"at {i / 100f}: {v}");
        }
    }

    [Fact]
    public void The_template_offers_what_the_upgrades_and_the_level_need()
    {
        var p = PlayerContent.Build(null, new Vector3(1f, 0f, -5f));
        Assert.Same(p.ScoopBody.Transform, p.ScoopTransform);
        Assert.Equal(new Vector3(1f, 0f, -5f), p.ScoopTransform.Position);
        Assert.True(p.ScoopBody.IsKinematic);
        Assert.Same(p.ScoopBody, p.Movement.scoopRB);
        foreach (var (renderer, trigger) in new[] { (p.ScoopRenderer, false), (p.ScoopCapRenderer, false), (p.ScoopTriggerRenderer, true) })
        {
            Assert.Equal(2, renderer.Mesh!.BlendShapeCount);
            var collider = renderer.GameObject.GetComponent<MeshCollider>()!;
            Assert.Equal(trigger, collider.IsTrigger);
            Assert.Equal(trigger, collider.Convex); // triangles push, the volume is a hull
            // Sharing the mesh ties the collision shape to the same geometry and blend shapes as
            // the visible one.
            Assert.Same(renderer.Mesh, collider.SharedMesh);
        }
        Assert.Same(p.ScoopTriggerRenderer.GameObject, p.ScoopBallTrigger.GameObject);
        Assert.Equal(PlayerContent.BootsPairs * 2, p.Boots.Count);
        Assert.All(p.Boots, b => Assert.False(b.ActiveSelf));
        Assert.False(p.Hoverboard.GameObject.ActiveSelf);
        Assert.Equal(PlayerContent.WheelPairs, p.Hoverboard.WheelsPairsCount);
        Assert.True(p.ScoopHandleSmall.ActiveSelf);
        Assert.False(p.ScoopHandleBig.ActiveSelf);
        // the speed list of the shipped settings has five levels: boots and wheels must cover them
        Assert.True(PlayerContent.BootsPairs + PlayerContent.WheelPairs >= 5);
        Assert.True(p.Body.Transform.IsChildOf(p.Stickman.Transform));
        // An animator parameter is looked up by name, so these must match in spelling and case.
        foreach (var name in new[] { "Moving", "HardPush", "RunsFast", "SpeedMultiplier", "OnScooter" })
            Assert.True(p.Animator.Controller!.Parameters.Any(x => x.Name == name), name);
    }

    // moving, hard push, runs fast -> state
    [Theory]
    [InlineData(false, false, false, StickmanAnimation.IdleState)]
    [InlineData(false, true, true, StickmanAnimation.IdleState)]
    [InlineData(true, false, false, StickmanAnimation.PushState)]
    [InlineData(true, false, true, StickmanAnimation.RunState)]
    [InlineData(true, true, false, StickmanAnimation.HardPushState)]
    [InlineData(true, true, true, StickmanAnimation.HardPushState)]
    public void The_stickman_state_follows_the_three_bools_from_any_state(bool moving, bool hard, bool fast, string expected)
    {
        using var s = new PlayerTestScene();
        var p = PlayerContent.Build(null, Vector3.Zero);
        p.Animation.Enabled = false; // the test sets the parameters
        s.Scene.Add(p.Root);
        var a = p.Animator;
        // By the table above, these four settings lead to idle, push, run and hard push. Each row
        // is therefore reached from all four states, including the one it expects.
        foreach (var (m, h, f) in new[] { (false, false, false), (true, false, false), (true, false, true), (true, true, false) })
        {
            a.SetBool(StickmanAnimation.Moving, m);
            a.SetBool(StickmanAnimation.HardPush, h);
            a.SetBool(StickmanAnimation.RunsFast, f);
            // Lets the starting state settle, so that the change below is a transition out of it
            // and not out of the state left by the previous round.
            s.Frame(3);
            a.SetBool(StickmanAnimation.Moving, moving);
            a.SetBool(StickmanAnimation.HardPush, hard);
            a.SetBool(StickmanAnimation.RunsFast, fast);
            s.Frame(3);
            Assert.Equal(expected, a.CurrentStateName);
        }
    }
}
