/*
 * Checks when MeshCache uploads, reuses, updates and frees GPU copies, using a store that records
 * those calls in Uploads, Updates, Freed and Live. Shared meshes are looked up with TryGet and
 * kept per version; skinned renderers get a copy of their own through TryGetSkinned. Freeing
 * happens by different routes: a changed or released mesh, an unload of unused assets on a watched
 * host, or DropDestroyedSkinned for copies whose renderer is gone.
 */
using System.Numerics;
using KORVEN.Desktop.Rendering;
using KORVEN.Desktop.Tests.Support;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Tests;

public sealed class MeshCacheTests
{
    [Fact]
    public void A_mesh_is_uploaded_once_per_version_and_freed_when_released()
    {
        var store = new RecordingMeshStore();
        var cache = new MeshCache(store);
        var mesh = SceneFixture.Triangle();

        Assert.True(cache.TryGet(mesh, null, out var first));
        Assert.True(cache.TryGet(mesh, null, out var again));
        Assert.Equal((1, first.Handle), (store.Uploads, again.Handle));
        Assert.Equal(1, first.Triangles);

        // Writing into the array gives the mesh no sign of the edit; MarkChanged is what makes the
        // next lookup upload again.
        mesh.Vertices[1] = new Vector3(2, 0, 0);
        mesh.MarkChanged();
        Assert.True(cache.TryGet(mesh, null, out var changed));
        Assert.Equal(2, store.Uploads);
        // The old copy is freed when the new one replaces it, so an edited mesh doesn't pile up
        // handles.
        Assert.Equal(new[] { first.Handle }, store.Freed);
        Assert.Equal(new Vector3(2, 0, 0), store.Live[changed.Handle][0].Vertices[1].Position);
        Assert.Equal(2f, changed.BoundsMax.X);

        mesh.Release();
        Assert.False(cache.TryGet(mesh, null, out _));
        Assert.Empty(store.Live);
        Assert.Equal(0, cache.SharedCount);
        // A second lookup after the release must not bring the mesh back; the upload count stays
        // at 2.
        Assert.False(cache.TryGet(mesh, null, out _));
        Assert.Equal(2, store.Uploads);
    }

    [Fact]
    public void A_broken_mesh_is_reported_once_and_skipped_until_it_changes()
    {
        using var f = new SceneFixture();
        var log = new KORVEN.Engine.Logging.CaptureLogSink();
        f.Host.Log.AddSink(log);
        var store = new RecordingMeshStore();
        var cache = new MeshCache(store);
        // One vertex but an index of 5, so the mesh can't be built.
        var mesh = new Mesh("Bent") { Vertices = new[] { Vector3.Zero }, Indices = new[] { 0, 0, 5 } };

        Assert.False(cache.TryGet(mesh, f.Host.Log, out _));
        // The failure is remembered: asking again, as happens on each gather, must not log a
        // second error.
        Assert.False(cache.TryGet(mesh, f.Host.Log, out _));
        Assert.Single(log.Messages(KORVEN.Engine.Logging.LogLevel.Error), m => m.Contains("Cannot draw mesh 'Bent'"));
        Assert.Equal(0, store.Uploads);

        // Six vertices make index 5 valid without touching Indices. MarkChanged is needed here
        // too, or the remembered failure would stand.
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One, Vector3.UnitY, -Vector3.UnitX };
        mesh.MarkChanged();
        Assert.True(cache.TryGet(mesh, f.Host.Log, out _));
    }

    [Fact]
    public void Releasing_unused_assets_frees_only_meshes_no_live_renderer_uses()
    {
        using var f = new SceneFixture();
        var store = new RecordingMeshStore();
        var cache = new MeshCache(store);
        var kept = SceneFixture.Triangle("Kept");
        var hidden = SceneFixture.Triangle("Hidden");
        var dropped = SceneFixture.Triangle("Dropped");
        var quad = SceneFixture.Triangle("Quad");
        f.AddMesh("a", kept, SceneFixture.Toon(Color.Red));
        var h = f.AddMesh("b", hidden, SceneFixture.Toon(Color.Red));
        var d = f.AddMesh("c", dropped, SceneFixture.Toon(Color.Red));
        // Looks the four meshes up in a fixed order, so handles[2] below is the dropped one.
        var handles = new[] { kept, hidden, dropped, quad }.Select(m => { cache.TryGet(m, null, out var i); return i.Handle; }).ToArray();
        // The quad is handed over separately because no renderer holds it; without that it would
        // count as unused.
        cache.Watch(f.Host, quad);

        h.GameObject.SetActive(false);
        d.GameObject.Destroy();
        f.Host.Frame(1f / 60f);
        // Destroying a renderer frees nothing by itself; the mesh stays cached until unused assets
        // are unloaded.
        Assert.Empty(store.Freed);

        f.Host.Scenes.UnloadUnusedAssets();
        f.Host.Frame(1f / 60f);
        // Only the dropped mesh goes. The hidden one is still held by an inactive renderer, which
        // counts as use and spares an upload when it is shown again.
        Assert.Equal(new[] { handles[2] }, store.Freed);
        Assert.Equal(3, cache.SharedCount);
        Assert.True(cache.TryGet(hidden, null, out _));
        Assert.True(cache.TryGet(quad, null, out _));
        Assert.Equal(4, store.Uploads);
        // Being freed is not final: the mesh itself was not released, so the next lookup uploads
        // it as number five.
        Assert.True(cache.TryGet(dropped, null, out _));
        Assert.Equal(5, store.Uploads);
    }

    [Fact]
    public void A_skinned_copy_is_rebaked_only_when_its_weights_change_and_freed_with_its_renderer()
    {
        using var f = new SceneFixture();
        var store = new RecordingMeshStore();
        var cache = new MeshCache(store);
        var mesh = SceneFixture.Triangle("Scoop");
        // Offsets per vertex at full weight: vertex 0 moves left by 1, vertex 1 right by 1, and
        // vertex 2 stays.
        mesh.AddBlendShape("Wide", new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), Vector3.Zero });
        var go = f.Scene.CreateObject("Scoop");
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;

        Assert.True(cache.TryGetSkinned(r, mesh, null, out var info));
        cache.TryGetSkinned(r, mesh, null, out _);
        // The first lookup bakes once; the second finds the weights unchanged and sends nothing.
        Assert.Single(store.Updates);

        // Weights run to 100, so 50 applies half the offset: vertex 0 goes from 0 to -0.5 and
        // vertex 1 from 1 to 1.5.
        r.SetBlendShapeWeight(0, 50f);
        cache.TryGetSkinned(r, mesh, null, out _);
        cache.TryGetSkinned(r, mesh, null, out _);
        Assert.Equal(2, store.Updates.Count);
        var positions = store.Updates[^1].Vertices.Select(v => v.Position).ToArray();
        // Chunking may reorder vertices, so SourceVertex is searched for the place where the
        // mesh's vertex 0 ended up.
        Assert.Equal(new Vector3(-0.5f, 0, 0), positions[store.Live[info.Handle][0].SourceVertex.ToList().IndexOf(0)]);
        Assert.Equal(new Vector3(1.5f, 0, 0), positions[store.Live[info.Handle][0].SourceVertex.ToList().IndexOf(1)]);

        // the shared mesh is untouched by the renderer's weights
        Assert.Equal(Vector3.UnitX, mesh.Vertices[1]);

        r.DestroyComponent();
        f.Host.Frame(1f / 60f);
        cache.DropDestroyedSkinned();
        Assert.Equal(0, cache.SkinnedCount);
        Assert.Equal(new[] { info.Handle }, store.Freed);
    }
}
