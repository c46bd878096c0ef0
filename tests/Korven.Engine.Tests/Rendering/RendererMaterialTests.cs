/*
 * Covers who owns a material: renderers may share one, and reading Material or Materials gives a
 * renderer its own copy, which takes the slot. The tests change the copies and check that the
 * shared material, the caller's array and an instantiated object's template stay as they were.
 * They also check that assigning to a slot ends the earlier ownership, so the next read copies
 * again, and that a material's version rises when it is changed. Quad, the mesh with blend shapes,
 * also serves MeshBakeTests.
 */
using System.Numerics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.Tests.SceneGraph;

namespace KORVEN.Engine.Tests.Rendering;

public sealed class RendererMaterialTests
{
    /// <summary>
    /// Sets a queue, two colours and a float, so a copy that loses one of them shows. It leaves
    /// _Color unset, which the HasProperty check relies on.
    /// </summary>
    private static Material Island()
    {
        var m = new Material("Island", "island") { RenderQueue = 2007 };
        m.SetColor("_BaseColor", Color.Green);
        m.SetColor("_SColor", Color.Gray);
        m.SetFloat("_Dissolve", 0.25f);
        return m;
    }

    [Fact]
    public void The_per_object_material_is_one_copy_made_on_first_request_and_never_touches_the_shared_one()
    {
        var shared = Island();
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading has a side effect: the first read makes the copy, and later reads return that
        // object.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial); // the renderer now draws with its copy
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(("Island", 2007, Color.Green, Color.Gray, 0.25f),
            (own.Shader, own.RenderQueue, own.GetColor("_BaseColor"), own.GetColor("_SColor"), own.GetFloat("_Dissolve")));

        own.SetColor("_BaseColor", Color.Red);
        own.SetFloat("_Dissolve", 1f);
        own.Color = Color.Blue;
        Assert.Equal(Color.Green, shared.GetColor("_BaseColor"));
        Assert.Equal(0.25f, shared.GetFloat("_Dissolve"));
        Assert.False(shared.HasProperty("_Color"));
    }

    [Fact]
    public void Assigning_a_material_puts_it_in_the_slot_as_it_is_and_the_next_request_copies_it_again()
    {
        var first = Island();
        var props = new Material("Toon", "props");
        var r = new GameObject("prop").AddComponent<MeshRenderer>();
        r.SharedMaterial = first;
        var copy = r.Material;

        r.Material = props; // the level-end repaint assigns one material to every prop
        Assert.Same(props, r.SharedMaterial);
        // props was assigned from outside, so it counts as shared even though it came in through
        // Material, and reading makes a fresh copy rather than bringing back the earlier one.
        var again = r.Material!;
        Assert.NotSame(props, again);
        Assert.NotSame(copy, again);
        Assert.Equal("Toon", again.Shader);
    }

    [Fact]
    public void Per_object_slots_are_copied_once_each_and_an_array_handed_in_is_left_as_it_was()
    {
        var body = Island();
        var tint = new Material("Toon", "hole tint");
        // The null checks that an empty slot stays null when the others are copied.
        var handed = new Material?[] { body, tint, null };
        var r = new GameObject("hole").AddComponent<MeshRenderer>();
        r.SharedMaterials = handed;

        var mats = r.Materials;
        mats[1]!.Color = Color.Yellow;

        Assert.Same(body, handed[0]);
        Assert.Same(tint, handed[1]);
        Assert.NotSame(body, mats[0]);
        Assert.NotSame(tint, mats[1]);
        Assert.Null(mats[2]);
        Assert.Same(mats[1], r.Materials[1]);
        // Material is slot 0 of Materials, so both ways of asking share one copy.
        Assert.Same(mats[0], r.Material);
        Assert.False(tint.HasProperty("_Color"));

        r.SharedMaterial = body; // only slot 0 goes back to the shared material
        var next = r.Materials;
        Assert.NotSame(body, next[0]);
        Assert.NotSame(mats[0], next[0]);
        // Ownership is kept per slot: slot 1 still holds its copy, so it isn't copied a second
        // time.
        Assert.Same(mats[1], next[1]);
    }

    [Fact]
    public void A_clone_starts_on_its_template_materials_and_makes_its_own_copy()
    {
        var (host, _, _) = LifecycleOrderTests.NewHost();
        var template = new GameObject("plane");
        var tr = template.AddComponent<MeshRenderer>();
        tr.SharedMaterial = Island();
        // Read before cloning, so the template's slot holds its own copy and not the Island
        // material it was given.
        var templateCopy = tr.Material!;
        var skin = template.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = Quad();
        skin.SetBlendShapeWeight(0, 40f);

        var clone = host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var cr = clone.GetComponent<MeshRenderer>()!;
        var cs = clone.GetComponent<SkinnedMeshRenderer>()!;

        // The clone takes over the reference but not the ownership, so its first read of Material
        // copies.
        Assert.Same(templateCopy, cr.SharedMaterial);
        var cloneCopy = cr.Material!;
        Assert.NotSame(templateCopy, cloneCopy);
        cloneCopy.SetFloat("_Dissolve", 1f);
        Assert.Equal(0.25f, templateCopy.GetFloat("_Dissolve"));

        cs.SetBlendShapeWeight(0, 100f);
        Assert.Equal(40f, skin.GetBlendShapeWeight(0));
        Assert.NotSame(cr.SharedMaterials, tr.SharedMaterials);
    }

    [Fact]
    public void Material_changes_bump_its_version_and_copies_are_independent()
    {
        var m = Island();
        var v = m.Version;
        m.SetFloat("_Dissolve", 0.5f);
        Assert.True(m.Version > v);
        v = m.Version;
        m.Color = Color.Red;
        Assert.True(m.Version > v);

        var c = m.Copy();
        c.SetFloat("_Dissolve", 0.9f);
        c.SetColor("_New", Color.Black);
        Assert.Equal(0.5f, m.GetFloat("_Dissolve"));
        Assert.False(m.HasProperty("_New"));

        var target = new Material("Unlit");
        v = target.Version;
        target.CopyPropertiesFrom(m);
        Assert.True(target.Version > v);
        // CopyPropertiesFrom also brings over the shader and queue, so target is no longer Unlit.
        Assert.Equal(("Island", 2007, Color.Red), (target.Shader, target.RenderQueue, target.Color));
    }

    /// <summary>Four vertices with two blend shapes: 0 widens along X, 1 raises along Y.</summary>
    internal static Mesh Quad()
    {
        var mesh = new Mesh("scoop")
        {
            Vertices = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            Normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray(),
            Uvs = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
        // Each delta points away from X = 0, so at weight 100 the quad spans -2 to 2.
        mesh.AddBlendShape("width", new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, 0) });
        // Of the two shapes only this one has normal deltas; at weight 100 they turn (0, 1, 0)
        // into (1, 1, 0) before normalising.
        mesh.AddBlendShape("height", Enumerable.Repeat(new Vector3(0, 2, 0), 4).ToArray(),
            Enumerable.Repeat(new Vector3(1, 0, 0), 4).ToArray());
        return mesh;
    }
}
