using System.Numerics;
using KORVEN.Content.Levels;
using KORVEN.Engine;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content;

/// <summary>The island dressing of a level: its design's low-poly trees, pines, rocks and bushes where the design puts them, the parts on the ground with box colliders.</summary>
public static class EnvironmentTemplates
{
    private static readonly Color Bark = new(0.55f, 0.36f, 0.22f);
    private static readonly Color Stone = new(0.72f, 0.74f, 0.8f);

    public static GameObject Build(string name, LevelDesign design)
    {
        var root = new GameObject(name);
        var trunk = Shapes.Box("Trunk", new Vector3(0.25f, 0.9f, 0.25f));
        var crown = Shapes.Box("Crown", new Vector3(1f, 1f, 1f));
        var rock = Shapes.Box("Rock", new Vector3(0.9f, 0.55f, 0.7f));
        var bark = new Material("Toon", "Bark") { Color = Bark };
        var leaves = new Material("Toon", "Leaves") { Color = design.LeavesColor };
        var stone = new Material("Toon", "Stone") { Color = Stone };

        for (var i = 0; i < design.Props.Count; i++)
        {
            var p = design.Props[i];
            var prop = root.CreateChild($"Prop{i} {p.Kind}", new Vector3(p.Position.X, 0f, p.Position.Y));
            prop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Turn * MathF.PI / 180f);
            var s = p.Scale;
            prop.AddComponent<SolidProp>();
            switch (p.Kind)
            {
                case PropKind.Rock:
                    Part(prop, "Rock", rock, stone, new Vector3(0, 0.2f * s, 0), new Vector3(s));
                    break;
                case PropKind.Bush:
                    Part(prop, "Bush", crown, leaves, new Vector3(0, 0.3f * s, 0), new Vector3(0.9f, 0.6f, 0.9f) * s);
                    break;
                case PropKind.Pine:
                    Part(prop, "Trunk", trunk, bark, new Vector3(0, 0.45f * s, 0), new Vector3(s));
                    for (var k = 0; k < 3; k++)
                        Part(prop, $"Tier{k}", crown, leaves, new Vector3(0, (1.0f + 0.55f * k) * s, 0), new Vector3((1.1f - 0.3f * k) * s, 0.45f * s, (1.1f - 0.3f * k) * s), solid: false);
                    break;
                default:
                    Part(prop, "Trunk", trunk, bark, new Vector3(0, 0.45f * s, 0), new Vector3(s));
                    Part(prop, "Crown", crown, leaves, new Vector3(0, 1.3f * s, 0), new Vector3(s), solid: false);
                    break;
            }
        }
        return root;
    }

    /// <summary>Name of the child that carries a part's mesh; the part itself carries its collider.</summary>
    public const string LookName = "Look";

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool solid = true)
    {
        var go = parent.CreateChild(name, position);
        go.Transform.LocalScale = scale;
        // the mesh sits on its own child: the level-end paint punches the renderer's scale, and a
        // collider on that object would be rebuilt on every frame of the punch
        var renderer = go.CreateChild(LookName, Vector3.Zero).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        // what stands on the ground is solid, so balls roll around it; crowns are above the balls and
        // stay open, so a pack dropped over a tree falls through to the grass instead of resting up there
        if (!solid) return;
        var (min, max) = mesh.Bounds;
        var box = go.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = max - min;
    }
}
