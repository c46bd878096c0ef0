using System.Numerics;
using KORVEN.Content.Balls;
using KORVEN.Content.Levels;
using KORVEN.Engine;
using KORVEN.Engine.Paths;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content.Factory;

/// <summary>
/// A paint factory on the field: a squat machine tinted in its colour with cream trims, a hopper
/// and a chimney, a dark mouth on the ground where its path begins, a row of beads along the path in and
/// out, and an entrance volume over the mouth and the machine's footprint, so a ball pushed against
/// any side is taken in. The machine has no solid collider: the scoop could pin balls against it.
/// </summary>
public static class FactoryTemplate
{
    public static readonly Vector3 EntranceSize = new(2.2f, 1.2f, 2.2f);
    public const float BeadSpacing = 0.28f;

    private static readonly Color Cream = new(1f, 0.97f, 0.9f);
    private static readonly Color Steel = new(0.36f, 0.4f, 0.5f);

    public static KORVEN.Factory.Factory Build(GameObject levelRoot, FactoryDesign design)
    {
        var go = levelRoot.CreateChild($"Factory {design.Color}", design.Position);
        var path = go.AddComponent<WaypointPath>();
        path.waypoints.AddRange(design.Waypoints);
        var factory = go.AddComponent<KORVEN.Factory.Factory>();
        factory.color = design.Color;
        factory.spawnRateBallPerSecond = design.SpawnRate;
        factory.path1Duration = design.Path1Duration;
        factory.path2Duration = design.Path2Duration;
        factory.tweenPath = path;

        var steel = new Material("Toon", "FactorySteel") { Color = Steel };
        var cream = new Material("Toon", "FactoryCream") { Color = Cream };
        Part(go, "Base", new Vector3(1.9f, 0.24f, 1.9f), new Vector3(0f, 0.12f, 0f), steel);
        // the tinted body is what shows from above; cream trims frame it
        factory.factoryRenderer = Part(go, "Body", new Vector3(1.5f, 1.3f, 1.5f), new Vector3(0f, 0.89f, 0f), new Material("Toon", "FactoryPaint") { Color = Color.White });
        Part(go, "Band", new Vector3(1.58f, 0.1f, 1.58f), new Vector3(0f, 0.36f, 0f), cream);
        Part(go, "Hopper", new Vector3(0.8f, 0.22f, 0.6f), new Vector3(0f, 1.65f, -0.35f), cream);
        Part(go, "Chimney", new Vector3(0.34f, 0.6f, 0.34f), new Vector3(0.45f, 1.8f, 0.4f), steel);
        Part(go, "ChimneyCap", new Vector3(0.44f, 0.1f, 0.44f), new Vector3(0.45f, 2.12f, 0.4f), cream);
        for (var i = 0; i < 3; i++)
            Part(go, $"Drip{i}", new Vector3(0.16f, 0.3f + 0.12f * (i % 2), 0.04f), new Vector3(-0.45f + 0.45f * i, 1.2f - 0.1f * (i % 2), -0.76f), cream);

        var entrance = go.CreateChild("Entrance", new Vector3(0f, EntranceSize.Y / 2f, 0f));
        var box = entrance.AddComponent<BoxCollider>();
        box.Size = EntranceSize;
        box.IsTrigger = true;
        entrance.AddComponent<KORVEN.Factory.FactoryEnterTrigger>().factory = factory;

        if (design.Waypoints.Count > 0)
        {
            var mouth = design.Waypoints[0] with { Y = 0.02f };
            var well = go.CreateChild("Mouth", mouth).AddComponent<MeshRenderer>();
            well.Mesh = Shapes.Disc("FactoryMouth", 0.45f, 28);
            well.SharedMaterial = new Material("Unlit", "FactoryMouth") { Color = new Color(0.1f, 0.11f, 0.17f) };
            well.ShadowCasting = false;
            var ring = go.CreateChild("MouthRing", mouth + new Vector3(0f, 0.005f, 0f)).AddComponent<MeshRenderer>();
            ring.Mesh = FormOutline.Ring("FactoryMouthRing", 0.6f, 0.45f);
            ring.SharedMaterial = cream;
            ring.ShadowCasting = false;
        }
        BuildBeads(go, design.Waypoints);

        if (design.SuctionRadius > 0f && design.Waypoints.Count > 0)
            FieldVolumes.BuildSuction(go, "Suction", design.Waypoints[0] with { Y = 0.15f }, design.SuctionRadius, design.SuctionForce);
        return factory;
    }

    /// <summary>Small beads along the straight legs between waypoints, so the route in and out is seen.</summary>
    private static void BuildBeads(GameObject go, IReadOnlyList<Vector3> waypoints)
    {
        if (waypoints.Count < 2) return;
        var holder = go.CreateChild("PathBeads");
        var mesh = BallMeshes.Sphere(0.055f, 1, "FactoryBead");
        var material = new Material("Unlit", "FactoryBead") { Color = Cream with { A = 0.9f } };
        var n = 0;
        for (var i = 0; i + 1 < waypoints.Count; i++)
        {
            var a = waypoints[i];
            var b = waypoints[i + 1];
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / BeadSpacing));
            for (var k = 0; k < steps; k++)
            {
                var bead = holder.CreateChild($"Bead{n++}", Vector3.Lerp(a, b, (float)k / steps)).AddComponent<MeshRenderer>();
                bead.Mesh = mesh;
                bead.SharedMaterial = material;
                bead.ShadowCasting = false;
            }
        }
    }

    private static MeshRenderer Part(GameObject parent, string name, Vector3 size, Vector3 position, Material material)
    {
        var renderer = parent.CreateChild(name, position).AddComponent<MeshRenderer>();
        renderer.Mesh = Shapes.Box("Factory" + name, size);
        renderer.SharedMaterial = material;
        return renderer;
    }
}
