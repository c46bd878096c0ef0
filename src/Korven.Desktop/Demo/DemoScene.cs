using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Demo;

/// <summary>
/// A small scene of the engine's parts, shown while no game scene is registered: an island floor,
/// lit shapes, a deforming bar, a dissolving plane, sprites, a particle fountain, a canvas (title,
/// fills, joystick) and a few hundred hopping balls that share one mesh but each have their own colour.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    private const float BallRadius = 0.22f;

    public static int Register(GameHost host, int balls = 260, int ballDetail = 2, bool extras = true) =>
        host.Scenes.Register(Name, scene => Build(scene, host.Random, balls, ballDetail, extras));

    /// <summary>Without <paramref name="extras"/> (the render bench) the canvas and the fountain are left out.</summary>
    public static void Build(Scene scene, RandomSource random, int balls, int ballDetail, bool extras = true)
    {
        var cameraGo = scene.CreateObject("Camera");
        cameraGo.Transform.Position = new Vector3(0, 12.5f, -11.5f);
        cameraGo.Transform.LookAt(new Vector3(0, 0, 0.8f));
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.BackgroundColor = DemoPalette.Sky;

        var lightGo = scene.CreateObject("Sun");
        lightGo.Transform.Rotation = EulerMath.LookRotation(new Vector3(0.62f, -1f, -0.3f), Vector3.UnitY);
        var light = lightGo.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Ambient = new Color(0.64f, 0.68f, 0.82f);

        var water = Shape(scene, "Water", DemoMeshes.Quad(80f), new Material("Toon", "Water") { Color = DemoPalette.Water }, new Vector3(0, -0.5f, 0));
        water.GetComponent<MeshRenderer>()!.ShadowCasting = false;

        var islandMaterial = new Material("Island", "Island");
        islandMaterial.SetColor("_BaseColor", DemoPalette.Island);
        islandMaterial.SetColor("_SColor", DemoPalette.IslandShade);
        Shape(scene, "Island", DemoMeshes.Platform(6.8f, 0.8f, 0.35f, 64), islandMaterial, new Vector3(0, -0.8f, 0));

        var box = Shape(scene, "Box", DemoMeshes.Box(new Vector3(1.3f)), new Material("Toon", "Box") { Color = new Color(1f, 0.55f, 0.2f) }, new Vector3(-3.2f, 0.65f, 3.6f));
        box.AddComponent<Spinner>().DegreesPerSecond = 30f;
        Shape(scene, "Pillar", DemoMeshes.Cylinder(0.6f, 1.8f, 24), new Material("Toon", "Pillar") { Color = new Color(0.62f, 0.42f, 0.98f) }, new Vector3(0f, 0f, 4.4f));
        Shape(scene, "Cone", DemoMeshes.Cone(0.75f, 1.6f, 24), new Material("Toon", "Cone") { Color = new Color(1f, 0.8f, 0.2f) }, new Vector3(3.2f, 0f, 3.6f));
        Shape(scene, "Orb", DemoMeshes.Icosphere(3, 1.3f), new Material("Toon", "Orb") { Color = new Color(1f, 0.42f, 0.62f) }, new Vector3(0f, 0.65f, 1.9f));

        // a bar whose blend shape widens it, driven every frame
        var barMesh = DemoMeshes.Box(new Vector3(2f, 0.45f, 0.45f));
        barMesh.AddBlendShape("Wide", barMesh.Vertices.Select(v => new Vector3(MathF.Sign(v.X) * 0.8f, 0, 0)).ToArray());
        var bar = scene.CreateObject("Bar");
        bar.Transform.Position = new Vector3(0, 0.23f, -4.6f);
        var barRenderer = bar.AddComponent<SkinnedMeshRenderer>();
        barRenderer.Mesh = barMesh;
        barRenderer.SharedMaterial = new Material("Toon", "Bar") { Color = new Color(0.2f, 0.78f, 0.9f) };

        var plane = Shape(scene, "Planes", DemoMeshes.Quad(2.6f), new Material("Planes", "Paint") { Color = new Color(0.2f, 0.85f, 0.75f) }, new Vector3(3.6f, 0.02f, -2.4f));
        var planeRenderer = plane.GetComponent<MeshRenderer>()!;
        planeRenderer.ShadowCasting = false;
        var driver = scene.CreateObject("Driver").AddComponent<Breather>();
        driver.Skinned = barRenderer;
        driver.Dissolving = planeRenderer.Material;

        var ring = scene.CreateObject("Ring");
        ring.Transform.Position = new Vector3(-3.6f, 0.03f, -2.4f);
        var ringSprite = ring.AddComponent<SpriteRenderer>();
        ringSprite.Sprite = "Ring";
        ringSprite.Size = new Vector2(2.4f, 2.4f);
        ringSprite.Color = new Color(1f, 1f, 1f, 0.85f);

        if (extras)
        {
            DemoFountain.Build(scene, new Vector3(0f, 1.85f, 4.4f));
            DemoCanvas.Build(scene);
        }

        var ballMesh = DemoMeshes.Icosphere(ballDetail, BallRadius);
        // as the game's balls: the shadow map gets the bare icosahedron
        if (ballDetail > 0) ballMesh.ShadowMesh = DemoMeshes.Icosphere(0, BallRadius);
        var ballMaterial = new Material("Toon", "Ball");
        var root = scene.CreateObject("Balls");
        var homes = BallHomes(random, balls);
        for (var i = 0; i < balls; i++)
        {
            var go = new GameObject($"Ball {i}");
            go.Transform.SetParent(root.Transform);
            var home = homes[i];
            go.Transform.LocalPosition = home;
            var mr = go.AddComponent<MeshRenderer>();
            mr.Mesh = ballMesh;
            mr.SharedMaterial = ballMaterial;
            // a per-object copy: balls share the mesh and shader but not the colour
            mr.Material!.Color = DemoPalette.Balls[i % DemoPalette.Balls.Count];
            var hop = go.AddComponent<Hopper>();
            hop.Home = home;
            hop.Height = random.Range(0.05f, 0.45f);
            hop.Speed = random.Range(2.5f, 4.5f);
            hop.Phase = random.Range(0f, MathF.Tau);
        }
    }

    /// <summary>Spots on a jittered grid over the island, nearest the middle first, so balls do not overlap.</summary>
    private static Vector3[] BallHomes(RandomSource random, int count)
    {
        const float spacing = 0.5f;
        var spots = new List<Vector3>();
        var rows = (int)MathF.Ceiling(MathF.Sqrt(count * 1.6f)) + 4;
        for (var z = -rows; z <= rows; z++)
            for (var x = -rows; x <= rows; x++)
            {
                var p = new Vector3((x + (z & 1) * 0.5f) * spacing, BallRadius, z * spacing * 0.87f);
                p += new Vector3(random.Range(-0.03f, 0.03f), 0, random.Range(-0.03f, 0.03f));
                // on the island, clear of the shapes at the back, the bar at the front and the ring and plane beside it
                if (p.X * p.X + p.Z * p.Z > 6.1f * 6.1f) continue;
                if (p.Z > 0.6f && MathF.Abs(p.X) < 4.3f) continue;
                if (p.Z < -4.0f) continue;
                if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-3.6f, -2.4f)) < 1.5f) continue;
                if (MathF.Abs(p.X - 3.6f) < 1.5f && MathF.Abs(p.Z + 2.4f) < 1.5f) continue;
                spots.Add(p);
            }
        spots.Sort((a, b) => (a.X * a.X + a.Z * a.Z).CompareTo(b.X * b.X + b.Z * b.Z));
        // more balls than spots on the island stack a second layer above the first
        var homes = new Vector3[count];
        for (var i = 0; i < count; i++)
            homes[i] = spots[i % spots.Count] + new Vector3(0, 2f * BallRadius * (i / spots.Count), 0);
        return homes;
    }

    private static GameObject Shape(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}
