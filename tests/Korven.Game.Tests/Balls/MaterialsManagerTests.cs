/*
 * Checks that the ball materials are built from one template, one per level colour, and are all
 * replaced at each rebuild. Colours are looked up in the current level, while the materials stay
 * as built until RecreateAllMaterials runs, so the second test swaps the level first and compares
 * before and after.
 */
using KORVEN.Core.Settings;
using KORVEN.Engine;
using KORVEN.Engine.Logging;

namespace KORVEN.Game.Tests.Balls;

public sealed class MaterialsManagerTests
{
    [Fact]
    public void A_level_start_builds_one_shared_material_per_level_colour()
    {
        using var f = new BallsFixture();
        var built = f.Materials.BallsMaterials;
        Assert.Equal(BallsFixture.Colors.Length, built.Count);
        for (var i = 0; i < built.Count; i++)
        {
            Assert.Equal($"Ball level color [{i}]", built[i].Name);
            Assert.Equal(2007, built[i].RenderQueue);
            Assert.Equal(BallsFixture.Colors[i], built[i].Color);
            Assert.Equal(f.Materials.ballMaterial.Shader, built[i].Shader);
            Assert.NotSame(f.Materials.ballMaterial, built[i]);
        }
        // Unknown shares entry 0, LevelColor3 takes entry 3, and LevelColor5 lies past the end of
        // the level's colours and throws.
        Assert.Same(built[0], f.Materials.GetBallMat(KORVEN.Enums.LevelColor.Unknown));
        Assert.Same(built[3], f.Materials.GetBallMat(KORVEN.Enums.LevelColor.LevelColor3));
        Assert.True(f.Log.Contains(LogLevel.Info, "Recreating materials"));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Materials.GetBallMat(KORVEN.Enums.LevelColor.LevelColor5));
    }

    [Fact]
    public void Every_start_replaces_the_materials_and_colours_follow_the_current_level_at_once()
    {
        using var f = new BallsFixture();
        // ToList takes a copy to compare with, since the manager's list is read again after the
        // rebuild.
        var before = f.Materials.BallsMaterials.ToList();
        var next = new SO_Level { LevelColors = new() { new Color(0, 0, 0), new Color(0, 1, 0) } };
        BallsFixture.SetCurrentLevel(f.Loader, next);

        // the colour lookup reads the level asset, the materials wait for the next start
        Assert.Equal(new Color(0, 1, 0), f.Materials.GetColorByColorEnum(KORVEN.Enums.LevelColor.LevelColor1));
        Assert.Equal(before.Count, f.Materials.BallsMaterials.Count);

        f.Materials.RecreateAllMaterials();
        Assert.Equal(2, f.Materials.BallsMaterials.Count);
        Assert.DoesNotContain(f.Materials.BallsMaterials, m => before.Contains(m));

        BallsFixture.SetCurrentLevel(f.Loader, f.Level);
        var second = f.Materials.BallsMaterials.ToList();
        f.Materials.RecreateAllMaterials();
        f.Materials.RecreateAllMaterials(); // a restart of the same level
        // Returning to the first level does not bring its old materials back either, so a material
        // reference kept across a rebuild is out of date.
        Assert.DoesNotContain(f.Materials.BallsMaterials, m => second.Contains(m) || before.Contains(m));
    }
}
