/*
 * Checks how a material becomes shader input: ShaderKinds turns its shader name into a kind, and
 * MaterialParams reads, for that kind, a colour vector and a second parameter vector. Which
 * properties are read, and their defaults, depend on the kind.
 */
using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Tests;

public sealed class MaterialParamsTests
{
    [Fact]
    public void Each_shader_reads_its_own_properties()
    {
        var island = new Material("Island");
        island.SetColor("_BaseColor", new Color(0.1f, 0.2f, 0.3f));
        island.SetColor("_SColor", new Color(0.4f, 0.5f, 0.6f, 0.7f));
        // Island takes its colour from _BaseColor, so this red must not turn up in the result.
        island.Color = new Color(1, 0, 0);
        MaterialParams.Read(ShaderKind.Island, island, out var c, out var p);
        Assert.Equal((new Vector4(0.1f, 0.2f, 0.3f, 1), new Vector4(0.4f, 0.5f, 0.6f, 0.7f)), (c, p));

        var bare = new Material("Island");
        MaterialParams.Read(ShaderKind.Island, bare, out c, out p);
        // Unset properties read as white and as zero.
        Assert.Equal((Vector4.One, Vector4.Zero), (c, p));

        var planes = new Material("Planes") { Color = new Color(0, 1, 0) };
        MaterialParams.Read(ShaderKind.Planes, planes, out c, out p);
        // An unset _Dissolve reads as 1, while an explicit 0 below must stay 0 and not be mistaken
        // for unset.
        Assert.Equal((new Vector4(0, 1, 0, 1), 1f), (c, p.X));
        planes.SetFloat("_Dissolve", 0f);
        MaterialParams.Read(ShaderKind.Planes, planes, out _, out p);
        Assert.Equal(0f, p.X);

        var toon = new Material("Toon") { Color = new Color(0.9f, 0.8f, 0.7f, 0.5f) };
        MaterialParams.Read(ShaderKind.Toon, toon, out c, out p);
        Assert.Equal((new Vector4(0.9f, 0.8f, 0.7f, 0.5f), Vector4.Zero), (c, p));
    }

    [Theory]
    [InlineData("Toon", true, ShaderKind.Toon)]
    [InlineData("Island", true, ShaderKind.Island)]
    [InlineData("Planes", true, ShaderKind.Planes)]
    [InlineData("Sprite", true, ShaderKind.Sprite)]
    [InlineData("Particles", true, ShaderKind.Particles)]
    [InlineData("Unlit", true, ShaderKind.Unlit)]
    [InlineData("toon", false, ShaderKind.Toon)]
    [InlineData("Standard", false, ShaderKind.Toon)]
    public void Shader_names_map_to_kinds_and_unknown_ones_fall_back_to_toon(string name, bool known, ShaderKind kind)
    {
        // Names are case-sensitive, so "toon" is unknown. The kind is still Toon when parsing
        // fails, so a caller may draw with it regardless of the flag.
        Assert.Equal((known, kind), (ShaderKinds.TryParse(name, out var k), k));
    }
}
