/*
 * Turns a level design's volume lists into child objects of the level root, each with a trigger
 * collider, a behaviour component and flat ground markings. Build walks the lists and hands each
 * entry to the builder for its kind; BuildSuction is public and takes plain values, so it needs no
 * design. GroundSprite lays the sprite markings, while push arrows and suction rings are meshes.
 * Markings that share a spot sit at slightly different heights, and those offsets must stay
 * distinct.
 */
using System.Numerics;
using KORVEN.Balls;
using KORVEN.Content.Factory;
using KORVEN.Engine;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using KORVEN.Factory;

namespace KORVEN.Content.Levels;

/// <summary>The design's volumes on the field, each with a marking on the ground so a player sees what it does.</summary>
public static class FieldVolumes
{
    public static readonly Color PushMarkColor = new(1f, 1f, 1f, 0.8f);
    public static readonly Color MagnetMarkColor = new(0.75f, 0.4f, 1f, 0.55f);
    public static readonly Color SuctionMarkColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Expects a design that LevelDesignCheck has accepted, since sizes and radii go into colliders
    /// and meshes unchecked. Push, magnet and suction objects carry their list index in the name;
    /// colour patches are named by colour, so two patches of one colour share a name.
    /// </summary>
    public static void Build(GameObject root, LevelDesign design)
    {
        foreach (var v in design.ColorVolumes) BuildColorVolume(root, v);
        for (var i = 0; i < design.PushVolumes.Count; i++) BuildPushVolume(root, i, design.PushVolumes[i]);
        for (var i = 0; i < design.SideMagnets.Count; i++) BuildSideMagnet(root, i, design.SideMagnets[i]);
        for (var i = 0; i < design.SuctionVolumes.Count; i++)
        {
            var s = design.SuctionVolumes[i];
            BuildSuction(root, $"Suction{i}", s.Position, s.Radius, s.Force);
        }
    }

    /// <summary>A patch of the field that repaints every ball rolling over it, marked on the ground in its colour.</summary>
    private static void BuildColorVolume(GameObject root, ColorVolumeDesign design)
    {
        var go = root.CreateChild($"ColorTrigger {design.Color}", design.Position);
        var box = go.AddComponent<BoxCollider>();
        // Half the height of 1, so the box stands on the patch: it spans 0 to 1 above the design's
        // position instead of reaching below it.
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(design.Size, 1f, design.Size);
        box.IsTrigger = true;
        var trigger = go.AddComponent<ColorTrigger>();
        trigger.color = design.Color;
        // The mark starts white; the design's colour goes only to the trigger, which also receives
        // the renderer.
        trigger.sprite = GroundSprite(go, "Mark", "Circle", new Vector2(design.Size, design.Size), Color.White);
    }

    /// <summary>A box pushing along its direction; chevrons on the ground point the way.</summary>
    private static void BuildPushVolume(GameObject root, int index, PushVolumeDesign design)
    {
        var go = root.CreateChild($"PushTrigger{index}", design.Center);
        var box = go.AddComponent<BoxCollider>();
        // Center is the middle of the footprint at ground level, so the collider is raised by half
        // its height.
        box.Center = new Vector3(0f, design.Size.Y / 2f, 0f);
        box.Size = design.Size;
        box.IsTrigger = true;
        var push = go.AddComponent<PushTrigger>();
        push.force = design.Force;
        // Direction holds x and z. Below a length of about 0.0001 it becomes zero, because
        // normalizing a zero vector would give NaN and spoil the transforms below.
        var d = design.Direction.LengthSquared() > 1e-8f ? Vector2.Normalize(design.Direction) : Vector2.Zero;
        // From and To lie half a unit either side of the centre, so the vector between them has
        // length 1 whatever length the design wrote; strength comes from force alone.
        var half = new Vector3(d.X, 0f, d.Y) * 0.5f;
        push.ForceVectorFrom = go.CreateChild("From", -half).Transform;
        push.ForceVectorTo = go.CreateChild("To", half).Transform;

        var marks = go.CreateChild("Arrows", new Vector3(0f, 0.02f, 0f));
        // Turns the chevrons' +z onto the push direction: (0, 1) gives no turn, (1, 0) gives 90
        // degrees and +z becomes +x. X must come first in Atan2 for this.
        marks.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y));
        // Extent of the box along the push, and below it the extent across, each weighted by the
        // direction's parts. A 2 by 4 box pushed along z has length 4 and width 2; pushed along x
        // the two swap.
        var length = MathF.Abs(d.X) * design.Size.X + MathF.Abs(d.Y) * design.Size.Z;
        var width = MathF.Abs(d.Y) * design.Size.X + MathF.Abs(d.X) * design.Size.Z;
        // One arrow for each full 1.2 units, and at least one on a short box. Length 4 gives 3
        // arrows, centred at -1.33, 0 and 1.33, so half a step stays free at either end.
        var count = Math.Max(1, (int)(length / 1.2f));
        // Material and mesh are made once and shared by the volume's arrows, so changing either
        // alters the whole row.
        var material = new Material("Unlit", "PushArrow") { Color = PushMarkColor };
        var mesh = Chevron(MathF.Min(width * 0.6f, 1.4f));
        for (var i = 0; i < count; i++)
        {
            var arrow = marks.CreateChild($"Arrow{i}", new Vector3(0f, 0f, -length / 2f + (i + 0.5f) * length / count));
            var renderer = arrow.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            renderer.ShadowCasting = false;
        }
        var pad = GroundSprite(go, "Pad", "Rounded", new Vector2(design.Size.X, design.Size.Z), new Color(1f, 1f, 1f, 0.18f));
        // Lowers the pad from GroundSprite's 0.02 to 0.012, beneath the arrows, so the two flat
        // surfaces do not fight over depth.
        pad.GameObject.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
    }

    /// <summary>A box that pulls what stays inside to its centre, shown as a soft violet disc.</summary>
    private static void BuildSideMagnet(GameObject root, int index, BoxDesign design)
    {
        var go = root.CreateChild($"SidesMagnet{index}", design.Center);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, design.Size.Y / 2f, 0f);
        box.Size = design.Size;
        box.IsTrigger = true;
        go.AddComponent<SidesMagnet>();
        GroundSprite(go, "Mark", "Circle", new Vector2(design.Size.X, design.Size.Z), MagnetMarkColor);
        // The denser core covers 35 percent of the disc's size and is lifted to 0.025, just above
        // the disc at 0.02.
        GroundSprite(go, "Core", "Circle", new Vector2(design.Size.X, design.Size.Z) * 0.35f, MagnetMarkColor with { A = 0.9f })
            .GameObject.Transform.LocalPosition = new Vector3(0f, 0.025f, 0f);
    }

    /// <summary>A sphere of the given radius pulling bodies to its centre, ringed on the ground.</summary>
    public static BallSuctionTrigger BuildSuction(GameObject parent, string name, Vector3 position, float radius, float force)
    {
        var go = parent.CreateChild(name, position);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var suction = go.AddComponent<BallSuctionTrigger>();
        suction.radius = radius;
        suction.force = force;
        // Subtracting position.Y undoes the volume's own height: a sphere at y 0.5 gets a ring
        // offset of -0.485, which leaves the ring 0.015 above the parent's level.
        var ring = go.CreateChild("Ring", new Vector3(0f, 0.015f - position.Y, 0f)).AddComponent<MeshRenderer>();
        ring.Mesh = FormOutline.Ring("SuctionRing", radius, radius - 0.12f);
        ring.SharedMaterial = new Material("Unlit", "SuctionRing") { Color = SuctionMarkColor };
        ring.ShadowCasting = false;
        return suction;
    }

    /// <summary>
    /// Lays an upright sprite flat: a quarter turn about x points its +z face up, so size.X runs
    /// along x and size.Y along z. The renderer is returned so callers can keep it or change its
    /// height.
    /// </summary>
    private static SpriteRenderer GroundSprite(GameObject parent, string name, string sprite, Vector2 size, Color color)
    {
        var mark = parent.CreateChild(name, new Vector3(0f, 0.02f, 0f));
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var renderer = mark.AddComponent<SpriteRenderer>();
        renderer.Size = size;
        renderer.Sprite = sprite;
        renderer.Color = color;
        return renderer;
    }

    /// <summary>A flat chevron pointing along +z.</summary>
    private static Mesh Chevron(float width)
    {
        var w = width / 2f;
        const float depth = 0.45f, thick = 0.22f;
        // Each arm is a quad of four points, and the arms meet at the tip at z 0.225. The notch
        // behind the tip lies 0.22 back, at z 0.005.
        var left = new[] { new Vector2(0f, depth / 2f), new Vector2(-w, -depth / 2f), new Vector2(-w + thick, -depth / 2f), new Vector2(0f, depth / 2f - thick) };
        var right = new[] { new Vector2(0f, depth / 2f), new Vector2(0f, depth / 2f - thick), new Vector2(w - thick, -depth / 2f), new Vector2(w, -depth / 2f) };
        var vertices = left.Concat(right).Select(p => new Vector3(p.X, 0f, p.Y)).ToArray();
        // Two triangles per quad: vertices 0 to 3 are the left arm, 4 to 7 the right.
        var indices = new List<int> { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 };
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = vertices[indices[t]];
            // A negative Y means the triangle faces down, against the upward normals set below, so
            // two indices are swapped. For 0, 1, 2 the value is -0.45 * 0.22, about -0.1, and it
            // becomes 0, 2, 1.
            if (Vector3.Cross(vertices[indices[t + 1]] - a, vertices[indices[t + 2]] - a).Y < 0f)
                (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        return new Mesh("PushChevron")
        {
            Vertices = vertices,
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray(),
            Indices = indices.ToArray(),
        };
    }
}
