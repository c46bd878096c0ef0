/*
 * Checks that upgrade levels reach the player: its speed and looks, the weights of the scoop's
 * blend shapes, the colliders that follow them and the volume that holds balls. A test builds a
 * level through Rig with saved levels, or starts at zero and calls the setters of p.Upgrades, then
 * reads the result from the player's parts. Levels count from 1 into the value lists of Settings,
 * while level 0 leaves the template alone. Several tests also compare log text, so the wording of
 * those messages in the game is tied to the assertions here.
 */
using System.Numerics;
using KORVEN.Content.Player;
using KORVEN.Core.Settings;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Game.Tests.Shop;
using KORVEN.Player;
using KORVEN.UpgradesShop;

namespace KORVEN.Game.Tests.Player;

/// <summary>The real player template reshaped and sped up by upgrade levels, in a live level with real physics.</summary>
public sealed class PlayerUpgradesTests
{
    private static readonly Vector3 Start = new(0f, 0f, -5f);

    /// <summary>
    /// Level n reads entry n - 1, so speed level 3 gives 4.5. Both scoop lists reach 100 at level 4
    /// and stay there, which is why the tests use level 4 for the full shape.
    /// </summary>
    private static SO_BasicSettings Settings() => new()
    {
        PlayerSpeed = [3.5f, 4f, 4.5f, 5f, 5.5f],
        ScoopWidth = [25f, 50f, 75f, 100f, 100f],
        ScoopHeight = [25f, 50f, 75f, 100f, 100f],
    };

    /// <summary>
    /// The model takes its levels in the order height, width, speed. Changing that order here would
    /// test another upgrade than the one named by the caller.
    /// </summary>
    private static PlayerRig Rig(int height = 0, int width = 0, int speed = 0) =>
        new(Start, settings: Settings(), model: ShopParts.Model([height, width, speed], [1, 1, 1, 1, 1], [1, 1, 1, 1, 1], [1, 1, 1, 1, 1]));

    /// <summary>
    /// The order has to stay the same from call to call, because a test pairs sizes measured in one
    /// pass with the meshes of a later one.
    /// </summary>
    private static IEnumerable<SkinnedMeshRenderer> ScoopMeshes(PlayerTemplate p) => new[] { p.ScoopRenderer, p.ScoopCapRenderer, p.ScoopTriggerRenderer };

    /// <summary>
    /// Keeps the order of Boots, in which pair n takes entries 2n and 2n + 1.
    /// </summary>
    private static GameObject[] ShownBoots(PlayerTemplate p) => p.Boots.Where(b => b.ActiveSelf).ToArray();

    [Fact]
    public void Saved_levels_of_zero_leave_the_template_as_it_is_and_rebuild_no_collider()
    {
        using var rig = Rig();
        var p = rig.Player;

        Assert.Same(p.Upgrades, rig.Shop.PlayerUpgrades);
        // The speed list starts at 3.5, so a speed of 3 can only be the template's own and shows
        // that no entry was applied.
        Assert.Equal(3f, p.Movement.movementSpeed);
        foreach (var r in ScoopMeshes(p))
        {
            Assert.Equal(0f, r.GetBlendShapeWeight(0));
            Assert.Equal(0f, r.GetBlendShapeWeight(1));
            // A reshape gives the collider a mesh of its own. Still sharing the renderer's mesh
            // proves that none was made.
            Assert.Same(r.Mesh, r.GetComponent<MeshCollider>()!.SharedMesh);
        }
        Assert.Empty(ShownBoots(p));
        Assert.False(p.Hoverboard.GameObject.ActiveSelf);
        Assert.False(rig.Balls.Log.ContainsPart(LogLevel.Info, "Setting stickman speed view"));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void Speed_levels_up_to_the_boots_pairs_show_one_pair_and_set_the_speed(int level, int pair)
    {
        using var rig = Rig(speed: level);
        var p = rig.Player;

        // For level 3 this expects entry 2, a speed of 4.5, and the next line expects pair 2,
        // which is boots 4 and 5.
        Assert.Equal(Settings().PlayerSpeed[level - 1], p.Movement.movementSpeed);
        Assert.Equal(new[] { p.Boots[2 * pair], p.Boots[2 * pair + 1] }, ShownBoots(p));
        Assert.False(p.Hoverboard.GameObject.ActiveSelf);
        // The body is only moved once the stickman stands on the hoverboard, so with boots it has
        // to remain at zero.
        Assert.Equal(Vector3.Zero, p.Body.Transform.LocalPosition);
        Assert.True(rig.Balls.Log.Contains(LogLevel.Info, $"Setting stickman speed view level {level}"));
        Assert.True(rig.Balls.Log.Contains(LogLevel.Info, $"Selecting boots pair {pair}"));
    }

    [Fact]
    public void The_shop_applying_an_unchanged_speed_level_after_another_purchase_leaves_the_look_alone()
    {
        using var rig = Rig(speed: 2);
        var p = rig.Player;
        // The rig has already applied level 2, so this call and the one after the width purchase
        // are both repeats. The single log message below shows that neither went through the view
        // again.
        p.Upgrades.SetSpeed(2);
        p.Upgrades.SetScoopWidth(1);
        p.Upgrades.SetSpeed(2);

        Assert.Single(rig.Balls.Log.Messages(LogLevel.Info), m => m.StartsWith("Setting stickman speed view", StringComparison.Ordinal));
        Assert.Equal(new[] { p.Boots[2], p.Boots[3] }, ShownBoots(p));
        // A real change must still get through after the repeats, so a guard that ignores equal
        // levels may not block a new one.
        p.Upgrades.SetSpeed(3);
        Assert.Equal(new[] { p.Boots[4], p.Boots[5] }, ShownBoots(p));
        Assert.Equal(Settings().PlayerSpeed[2], p.Movement.movementSpeed);
    }

    [Fact]
    public void Past_the_boots_the_stickman_rides_the_hoverboard_and_the_scooter_trigger_fires_once()
    {
        using var rig = Rig();
        var p = rig.Player;
        p.Upgrades.SetSpeed(2);

        // The first level without a boots pair of its own. Going there from level 2 also proves
        // that the boots worn before are taken off.
        p.Upgrades.SetSpeed(PlayerContent.BootsPairs + 1);
        // The animator needs a frame to take the transition before its state name is read.
        rig.Frame();

        Assert.Empty(ShownBoots(p));
        Assert.True(p.Hoverboard.GameObject.ActiveSelf);
        Assert.Equal(new[] { true, true, false, false }, p.Hoverboard.wheels.Select(w => w.ActiveSelf));
        Assert.Equal(StickmanView.BodyOnBoard, p.Body.Transform.LocalPosition);
        Assert.Equal(StickmanAnimation.RidingState, p.Animator.CurrentStateName);
        Assert.True(p.ScoopHandleBig.ActiveSelf);

        // One level further the rider is already on the board, so only the wheels and the speed
        // may change.
        p.Upgrades.SetSpeed(PlayerContent.BootsPairs + 2);
        rig.Frame(2);

        Assert.Equal(new[] { false, false, true, true }, p.Hoverboard.wheels.Select(w => w.ActiveSelf));
        // a second firing would stay set, waiting for a transition that never comes
        Assert.False(p.Animator.GetBool(PlayerMoveAnimation.OnScooterTrigger));
        Assert.Equal(Settings().PlayerSpeed[4], p.Movement.movementSpeed);
    }

    [Fact]
    public void Levels_beyond_the_value_lists_and_the_looks_keep_the_last_entry_with_a_warning()
    {
        using var rig = Rig();
        var p = rig.Player;

        // The speed list has five entries, so level 7 falls back to the fifth, 5.5. Width level 9
        // falls back to 100 in the same way.
        p.Upgrades.SetSpeed(7);
        p.Upgrades.SetScoopWidth(9);

        Assert.Equal(5.5f, p.Movement.movementSpeed);
        Assert.Equal(100f, p.ScoopRenderer.GetBlendShapeWeight(0));
        Assert.Equal(new[] { false, false, true, true }, p.Hoverboard.wheels.Select(w => w.ActiveSelf));
        Assert.True(rig.Balls.Log.ContainsPart(LogLevel.Warning, "SO_BasicSettings.PlayerSpeed; its last entry is used"));
        Assert.True(rig.Balls.Log.ContainsPart(LogLevel.Warning, "SO_BasicSettings.ScoopWidth; its last entry is used"));
        Assert.True(rig.Balls.Log.ContainsPart(LogLevel.Warning, "the last wheel pair is shown"));
        // Comparing the whole list also shows that running past the end of the values is logged as
        // a warning and never as an error.
        Assert.Equal(new[] { "No holes assigned to form!" }, rig.Balls.Log.Messages(LogLevel.Error)); // the fixture's empty form
    }

    [Fact]
    public void Boots_asked_for_a_pair_they_do_not_have_keep_the_pair_shown()
    {
        using var rig = Rig(speed: 2);
        var p = rig.Player;

        // Valid pairs run from 0 to BootsPairs - 1, so these two calls try one past the end and
        // one before the start. Each has to log its own error, which gives the count of two below.
        p.BootsView.SelectPair(PlayerContent.BootsPairs);
        p.BootsView.SelectPair(-1);

        Assert.Equal(new[] { p.Boots[2], p.Boots[3] }, ShownBoots(p));
        Assert.Equal(2, rig.Balls.Log.Messages(LogLevel.Error).Count(m => m.Contains("the boots stay as they are")));
    }

    [Theory]
    [InlineData(PlayerUpgrades.WidthBlendShape, 0)]
    [InlineData(PlayerUpgrades.HeightBlendShape, 1)]
    public void Width_and_height_reshape_all_three_meshes_and_their_colliders(int blendShape, int axis)
    {
        using var rig = Rig();
        var p = rig.Player;
        // The array is filled before the upgrade, from the undeformed mesh, to serve as the base
        // for the expected stretch.
        var before = ScoopMeshes(p).Select(r => Extent(r.Mesh!, axis)).ToArray();

        if (blendShape == PlayerUpgrades.WidthBlendShape) p.Upgrades.SetScoopWidth(4);
        else p.Upgrades.SetScoopHeight(4);

        // The full name is needed because ScoopMeshes alone means the method of this class. Level
        // 4 gives weight 100, so the whole stretch applies.
        var stretch = 1f + KORVEN.Content.Player.ScoopMeshes.StretchAtFullWeight;
        var k = 0;
        foreach (var r in ScoopMeshes(p))
        {
            Assert.Equal(100f, r.GetBlendShapeWeight(blendShape));
            // The two blend shapes have indices 0 and 1, so 1 - blendShape is the other one, which
            // must not move.
            Assert.Equal(0f, r.GetBlendShapeWeight(1 - blendShape));
            var collider = r.GetComponent<MeshCollider>()!;
            Assert.NotSame(r.Mesh, collider.SharedMesh);
            // The last argument is the number of decimal places compared, which leaves room for
            // float rounding.
            Assert.Equal(before[k++] * stretch, Extent(collider.SharedMesh!, axis), 3);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void A_purchase_finds_the_next_scoop_shape_built_ahead_and_prepares_the_one_after(int width, int height)
    {
        using var rig = Rig(height: height, width: width);
        var p = rig.Player;
        var physics = rig.Host.Physics;
        rig.Frame(2);
        // Shapes are prepared apart from the calls that use them. Without this wait, and the one
        // before the second purchase, a purchase could come before its shape is ready and the
        // count would depend on timing.
        physics.WaitForPreparedMeshPieces();
        var built = physics.MeshPieceBuilds;
        Assert.True(built > 0, "the scoop's own shape was built when it joined");

        p.Upgrades.SetScoopWidth(width + 1);
        Assert.Equal(built, physics.MeshPieceBuilds);
        physics.WaitForPreparedMeshPieces();
        p.Upgrades.SetScoopWidth(width + 2);
        // Width and height both change before the next frame. From width 2 and height 1 this ends
        // at width 4 and height 2, still without another counted build.
        p.Upgrades.SetScoopHeight(height + 1);
        rig.Frame();

        Assert.Equal(built, physics.MeshPieceBuilds);
    }

    [Fact]
    public void Every_reshape_gives_each_collider_the_deformed_scoop_and_a_level_applied_again_changes_nothing()
    {
        using var rig = Rig();
        var p = rig.Player;
        void AssertCollidersFollow(string step)
        {
            // The vertices are compared exactly, without a tolerance, so the collider must hold
            // the very result of baking the renderer at its current weights.
            foreach (var r in ScoopMeshes(p))
                Assert.True(r.BakeMesh().Vertices.SequenceEqual(r.GetComponent<MeshCollider>()!.SharedMesh!.Vertices), $"{r.Name} after {step}");
        }

        p.Upgrades.SetScoopWidth(2);
        AssertCollidersFollow("widening");
        p.Upgrades.SetScoopHeight(3);
        AssertCollidersFollow("raising");
        // Going back down shows that a shape is made from the weights alone and does not build on
        // the shape before it.
        p.Upgrades.SetScoopWidth(1);
        AssertCollidersFollow("narrowing again");
        rig.Frame();

        // ToList reads the versions now. A lazy query would run only in the assertion and compare
        // the later versions with themselves.
        var versions = ScoopMeshes(p).Select(r => r.GetComponent<MeshCollider>()!.SharedMesh!.Version).ToList();
        // the shop applies all levels after each purchase
        p.Upgrades.SetScoopHeight(3);
        p.Upgrades.SetScoopWidth(1);
        Assert.Equal(versions, ScoopMeshes(p).Select(r => r.GetComponent<MeshCollider>()!.SharedMesh!.Version));
        AssertCollidersFollow("levels applied again");
    }

    private static float Extent(Mesh mesh, int axis)
    {
        var (min, max) = mesh.Bounds;
        // Axis 0 measures along X for the width; the other value measures along Y for the height.
        return axis == 0 ? max.X - min.X : max.Y - min.Y;
    }

    [Fact]
    public void The_widened_ball_volume_holds_balls_the_old_one_missed_and_balls_resting_inside_stay_put()
    {
        using var rig = Rig();
        var p = rig.Player;
        var mouthZ = Start.Z + 0.45f;
        // the old volume reaches 1.15 to each side; at full width it reaches 1.84
        var wide = rig.Balls.Ball(new Vector3(1.5f, 0.15f, mouthZ));
        // These six lie at X from -0.75 to 0.75, well inside the old volume, while the wide ball
        // at 1.5 lies between the old reach and the new one.
        var inside = Enumerable.Range(0, 6).Select(i => rig.Balls.Ball(new Vector3(-0.75f + i * 0.3f, 0.15f, mouthZ))).ToList();
        rig.Seconds(1f);
        Assert.DoesNotContain(wide, p.ScoopBallTrigger.BallsInTrigger);
        Assert.All(inside, b => Assert.Contains(b, p.ScoopBallTrigger.BallsInTrigger));
        var rest = inside.Select(b => b.GO.Transform.Position).ToList();

        p.Upgrades.SetScoopWidth(4);
        p.Upgrades.SetScoopHeight(4);
        // The highest speed over all 60 frames is kept, because a ball flung early could be at
        // rest again by the last frame.
        var fastest = 0f;
        for (var f = 0; f < 60; f++)
        {
            rig.Frame();
            fastest = Math.Max(fastest, inside.Max(b => b.GO.GetComponent<Rigidbody>()!.Velocity.Length()));
        }

        Assert.Contains(wide, p.ScoopBallTrigger.BallsInTrigger);
        Assert.All(inside, b => Assert.Contains(b, p.ScoopBallTrigger.BallsInTrigger));
        Assert.True(fastest < 0.5f, $"a resting ball was flung at {fastest:F2} u/s");
        for (var i = 0; i < inside.Count; i++) Assert.True(Vector3.Distance(rest[i], inside[i].GO.Transform.Position) < 0.2f);
    }

    [Fact]
    public void A_scoop_part_without_a_mesh_collider_is_reported_and_the_others_still_take_the_shape()
    {
        using var rig = Rig();
        var p = rig.Player;
        // Only the collider goes and the renderer stays, so the cap can still take its weight. The
        // frame after it lets the removal take effect before the upgrade.
        p.ScoopCapRenderer.GetComponent<MeshCollider>()!.DestroyComponent();
        rig.Frame();

        p.Upgrades.SetScoopWidth(1);

        Assert.True(rig.Balls.Log.ContainsPart(LogLevel.Error, "'ScoopCap' has no MeshCollider"));
        Assert.NotSame(p.ScoopRenderer.Mesh, p.ScoopRenderer.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.NotSame(p.ScoopTriggerRenderer.Mesh, p.ScoopTriggerRenderer.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(25f, p.ScoopCapRenderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_destroyed_player_leaves_the_shop()
    {
        using var rig = Rig(height: 2);
        var p = rig.Player;

        p.Root.Destroy();
        // The reference is checked after a frame, once the destruction has been carried out.
        rig.Frame();

        Assert.Null(rig.Shop.PlayerUpgrades);
    }
}
