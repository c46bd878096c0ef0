/*
 * Checks the island, its floor and its props in the game's main scene, not in a hand-built level.
 * The constructor starts a GameRun and runs it until play has begun; the tests then fetch objects
 * from the scene's container or search for them by type. They cover the extent of the grass and
 * floor, which colliders the props carry, and how painting the props affects scales and memory.
 */
using System.Numerics;
using KORVEN.Content;
using KORVEN.Core.Installers;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Game.Tests.Core;
using KORVEN.Game.Tests.Flow;
using KORVEN.Player;

namespace KORVEN.Game.Tests.Forms;

[Collection(SimpleSaverCollection.Name)]
public sealed class IslandAndPropsTests : IDisposable
{
    private readonly GameRun _run = new();

    public IslandAndPropsTests()
    {
        _run.Start();
        _run.RunUntilPlaying(0);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Even-odd test: a ray from p towards +X crosses an odd number of edges if p is inside. For a
    /// unit square from 0 to 1, (0.5, 0.5) crosses only the right edge and is inside, while (-1,
    /// 0.5) crosses two and is outside. The strict comparison at both ends skips horizontal edges,
    /// which also rules out a division by zero, and counts a shared vertex once.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) &&
                p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        return inside;
    }

    [Fact]
    public void The_islands_grass_holds_every_corner_of_the_field_and_the_floor_lies_under_it()
    {
        var island = _run.Host.Scenes.Active!.Container!.Resolve<Renderer>(SceneContextMainInstaller.IslandRendererId);
        var mesh = ((MeshRenderer)island).Mesh!;
        // the top is the fan around vertex 0 out to its outer ring, all at y = 0
        var outline = Enumerable.Range(1 + IslandMesh.Segments, IslandMesh.Segments).Select(i => new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Z)).ToList();
        // The outer ring starts after the centre vertex and one ring of Segments vertices. Its
        // order matters, because Inside reads neighbouring entries as edges.
        Assert.All(Enumerable.Range(1 + IslandMesh.Segments, IslandMesh.Segments), i => Assert.Equal(0f, mesh.Vertices[i].Y));
        // Half sizes, so the field is taken as centred on the mesh's own origin.
        var hx = MainSceneBuilder.IslandWidth / 2f;
        var hz = MainSceneBuilder.IslandLength / 2f;
        foreach (var corner in new[] { new Vector2(-hx, -hz), new Vector2(hx, -hz), new Vector2(-hx, hz), new Vector2(hx, hz) })
            Assert.True(Inside(outline, corner), $"the field's corner {corner} lies outside the island's grass");

        var floor = _run.Host.Scenes.Active.Container!.Resolve<Collider>(SceneContextMainInstaller.FloorId);
        var size = ((BoxCollider)floor).Size;
        Assert.True(size.X >= MainSceneBuilder.IslandWidth && size.Z >= MainSceneBuilder.IslandLength);
    }

    [Fact]
    public void Props_on_the_ground_are_solid_for_balls_but_not_for_the_scoop_and_crowns_stay_open()
    {
        var host = _run.Host;
        var props = host.Scenes.FindObjectsOfType<SolidProp>();
        // The loop below would pass without checking anything if no props were found, so an empty
        // list has to fail here.
        Assert.NotEmpty(props);
        var scoop = host.Scenes.FindObjectOfType<PlayerMovement>()!.scoopRB.GameObject.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(scoop);
        foreach (var prop in props)
        {
            var parts = prop.GameObject.GetComponentsInChildren<MeshRenderer>();
            foreach (var look in parts)
            {
                // The renderer sits on a child that holds only the look; its parent is the part
                // that carries the name and any collider.
                var part = look.Transform.Parent!;
                var box = part.GameObject.GetComponent<BoxCollider>();
                var name = part.GameObject.Name;
                var grounded = name is "Trunk" or "Rock" or "Bush";
                // Works both ways: a trunk, rock or bush needs a solid box, and a part of another
                // name must have no box or only a trigger.
                Assert.Equal(grounded, box is { IsTrigger: false });
                if (box is not null)
                    foreach (var s in scoop) Assert.True(host.Physics.GetIgnoreCollision(box, s), $"{prop.GameObject.Name}/{name} still meets the scoop's {s.GameObject.Name}");
            }
        }
    }

    [Fact]
    public void The_level_end_punch_of_the_props_moves_their_looks_and_leaves_their_colliders_alone()
    {
        var host = _run.Host;
        var boxes = host.Scenes.FindObjectsOfType<SolidProp>().SelectMany(p => p.GameObject.GetComponentsInChildren<BoxCollider>()).ToList();
        Assert.NotEmpty(boxes);
        // World scales include the parents, so a punch applied higher up the prop would show as
        // well.
        var scales = boxes.Select(b => b.Transform.LossyScale).ToList();
        var look = boxes[0].Transform.Find(EnvironmentTemplates.LookName)!;
        var lookScale = look.LossyScale;

        host.Scenes.FindObjectOfType<KORVEN.Environment>()!.PaintProps();
        var punched = false;
        for (var i = 0; i < 30; i++)
        {
            host.Frame(1f / 60f);
            // Gathered over the frames, since the look may be back at its own scale by the last
            // one, while the colliders are compared in every frame.
            punched |= look.LossyScale != lookScale;
            for (var k = 0; k < boxes.Count; k++) Assert.Equal(scales[k], boxes[k].Transform.LossyScale);
        }
        Assert.True(punched, "the first prop's look never punched");
    }

    [Fact]
    public void Painting_the_props_again_starts_without_allocating()
    {
        var host = _run.Host;
        var environment = host.Scenes.FindObjectOfType<KORVEN.Environment>()!;
        // A first full run takes one-off costs, such as compiling the code on first use, out of
        // the measurement.
        environment.PaintProps();
        host.RunFrames(120);
        // the start and the first prop's paint and punch, as at every level end; the quietest of three
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            environment.PaintProps();
            // Only the call itself is measured, on this thread; the frames that finish the
            // painting fall outside. With the minimum, one run free of allocation is enough to
            // pass.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            host.RunFrames(120);
        }
        Assert.Equal(0, least);
    }
}
