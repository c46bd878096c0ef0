/*
 * Checks how the island, its props and the paint planes take the level's colours. The constructor
 * adds an island renderer, binds it by id and sets the level's colours; each test then prepares a
 * component and passes it to Place, which injects it, adds it to the scene and runs a frame.
 * Whatever the component reads at start must be set before Place. After that, time moves only as
 * RunSeconds steps the host.
 */
using System.Numerics;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Game.Tests.Core;
using Color = KORVEN.Engine.Color;
using EnvironmentC = KORVEN.Environment;

namespace KORVEN.Game.Tests.Forms;

[Collection(SimpleSaverCollection.Name)]
public sealed class IslandPaintTests : IDisposable
{
    private const float Step = 0.02f;
    /// <summary>
    /// Unlike the level colours set in the constructor, so painting and restoring can be told
    /// apart.
    /// </summary>
    private static readonly Color IslandOwn = new(0.1f, 0.2f, 0.3f), IslandOwnShadow = new(0.05f, 0.1f, 0.15f);
    private readonly FormFixture _f = new FormFixture().StartLevel();
    private readonly MeshRenderer _island;

    public IslandPaintTests()
    {
        var island = new GameObject("Island");
        _island = island.AddComponent<MeshRenderer>();
        var material = new Material("Island", "Island");
        material.SetColor("_BaseColor", IslandOwn);
        material.SetColor("_SColor", IslandOwnShadow);
        _island.SharedMaterial = material;
        _f.Balls.Scene.Add(island);
        // This binding is what links the environment to the test's island, so it has to exist
        // before Place injects anything.
        _f.Balls.Container.Bind<Renderer>().WithId("IslandRenderer").FromInstance(_island).AsSingle();
        _f.Balls.Level.IslandColor = new Color(0.9f, 0.8f, 0.1f);
        _f.Balls.Level.IslandShadowColor = new Color(0.5f, 0.4f, 0f);
        _f.Balls.Level.PoolShadowColor1 = new Color(0f, 0.3f, 0.6f);
    }

    public void Dispose() => _f.Dispose();

    private void RunSeconds(float seconds)
    {
        // Runs whole steps, with a margin against rounding: 0.06 s is three frames, not four.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) _f.Host.Frame(Step);
    }

    /// <summary>
    /// Injection comes before the scene and the frame, so the component has its dependencies when
    /// it starts. T must sit on the root object, or the result is null.
    /// </summary>
    private T Place<T>(GameObject go) where T : class
    {
        _f.Balls.Container.InjectGameObject(go);
        _f.Balls.Scene.Add(go);
        _f.Host.Frame(Step);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// The dressing becomes the level's EnvironmentPrefab before Place, so the environment finds it
    /// when it starts. Each prop gets its own material, apart from the one used for painting, and a
    /// name starting with Prop by which tests pick it out. Zero props gives an empty dressing.
    /// </summary>
    private EnvironmentC NewEnvironment(int props)
    {
        var dressing = new GameObject("Dressing");
        for (var i = 0; i < props; i++) dressing.CreateChild($"Prop{i}", new Vector3(i, 0, 0)).AddComponent<MeshRenderer>().SharedMaterial = new Material("Toon", "Tree");
        _f.Balls.Level.EnvironmentPrefab = dressing;
        var go = new GameObject("Environment");
        go.AddComponent<EnvironmentC>().coloredPropsMaterial = new Material("Toon", "Painted");
        return Place<EnvironmentC>(go);
    }

    [Fact]
    public void The_island_is_painted_in_2_s_and_gets_its_own_colours_back_when_the_level_goes()
    {
        var environment = NewEnvironment(2);
        environment.PaintIsland();
        // One step past the two seconds, so the last frame of the painting has run.
        RunSeconds(2.02f);
        var material = _island.Material!;
        Assert.Equal(_f.Balls.Level.IslandColor.ToVector4(), material.GetColor("_BaseColor").ToVector4(), new Vector4Comparer(1e-5f));
        Assert.Equal(_f.Balls.Level.IslandShadowColor.ToVector4(), material.GetColor("_SColor").ToVector4(), new Vector4Comparer(1e-5f));

        environment.GameObject.Destroy();
        // The frame lets the destruction take effect before the colours are read.
        _f.Host.Frame(Step);
        Assert.Equal(IslandOwn, _island.Material!.GetColor("_BaseColor"));
        Assert.Equal(IslandOwnShadow, _island.Material!.GetColor("_SColor"));
    }

    [Fact]
    public void Props_are_repainted_one_by_one_0_05_s_apart()
    {
        var environment = NewEnvironment(4);
        // Filtered by name, so that other renderers the environment may hold do not upset the
        // count or the order.
        var props = environment.renderers.Where(r => r.Name.StartsWith("Prop")).ToList();
        Assert.Equal(4, props.Count);
        environment.PaintProps();
        var painted = environment.coloredPropsMaterial;
        // The first prop changes within the call, before any frame has run.
        Assert.Same(painted, props[0].SharedMaterial);
        Assert.NotSame(painted, props[1].SharedMaterial);
        // Past 0.05 s but short of 0.10 s, so exactly the second prop has followed.
        RunSeconds(0.06f);
        Assert.Same(painted, props[1].SharedMaterial);
        Assert.NotSame(painted, props[2].SharedMaterial);
        // Brings the total to 0.20 s, past the 0.15 s at which the fourth prop is due.
        RunSeconds(0.14f);
        Assert.All(props, p => Assert.Same(painted, p.SharedMaterial));

        // no props: the routine ends at once
        NewEnvironment(0).PaintProps();
        Assert.DoesNotContain(_f.Balls.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Environment"));
    }

    [Fact]
    public void Planes_are_hidden_in_play_and_fade_in_coloured_by_value()
    {
        var go = new GameObject("Planes");
        var planes = go.AddComponent<PaintPlanes>();
        for (var i = 0; i < 3; i++)
            planes.renderers.Add(go.CreateChild($"Plane{i}").AddComponent<MeshRenderer>());
        var designed = new Material("Planes", "Plane");
        // The planes start out sharing one material, so the checks below can show that each gets
        // its own.
        foreach (var plane in planes.renderers) plane.SharedMaterial = designed;
        // The first and third planes share a colour, which shows that colours go by the enum value
        // and not by the plane's position.
        planes.colors = new() { Enums.LevelColor.LevelColor1, Enums.LevelColor.LevelColor3, Enums.LevelColor.LevelColor1 };
        planes.shadowsRendererHolder = go.CreateChild("Shadows");
        var shadow = planes.shadowsRendererHolder.CreateChild("Shadow").AddComponent<MeshRenderer>();
        planes.shadowMaterial = new Material("Toon", "Shadow");
        Place<PaintPlanes>(go);

        Assert.All(planes.renderers, p => Assert.False(p.Enabled || p.ShadowCasting));
        Assert.Same(planes.shadowMaterial, shadow.SharedMaterial);
        Assert.Equal(_f.Balls.Level.PoolShadowColor1, planes.shadowMaterial.Color);
        // The shadows are lowered by 0.01, just below the planes.
        Assert.Equal(new Vector3(0, -0.01f, 0), planes.shadowsRendererHolder.Transform.LocalPosition);

        var own = planes.renderers.Select(p => p.SharedMaterial).ToList();
        Assert.Equal(3, own.Distinct().Count());
        Assert.DoesNotContain(designed, own);

        var colors = _f.Balls.Level.LevelColors;
        planes.FadeIn(colors);
        // The fade must work on the materials the planes already own, without swapping in new
        // ones.
        Assert.Equal(own, planes.renderers.Select(p => p.SharedMaterial));
        // Partway through the fade; the wide range leaves room for easing. The second wait brings
        // the total to 1.52 s, when the dissolve must be exactly 1.
        RunSeconds(0.76f);
        var half = planes.renderers[0].Material!.GetFloat("_Dissolve");
        Assert.InRange(half, 0.1f, 0.99f);
        RunSeconds(0.76f);
        Assert.All(planes.renderers, p => Assert.True(p.Enabled));
        Assert.All(planes.renderers, p => Assert.Equal(1f, p.Material!.GetFloat("_Dissolve")));
        Assert.Equal(colors[1], planes.renderers[0].Material!.Color);
        Assert.Equal(colors[3], planes.renderers[1].Material!.Color);
        Assert.Equal(planes.renderers[0].Material!.Color, planes.renderers[2].Material!.Color);
        // The shared material must not have taken part in the fade.
        Assert.NotEqual(1f, designed.GetFloat("_Dissolve"));
    }
}

/// <summary>
/// Compares colours as vectors by distance, since a painted colour may miss its target by a
/// rounding error.
/// </summary>
internal sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
{
    public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, yet their components
    /// differ, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector4 v) => 0;
}
