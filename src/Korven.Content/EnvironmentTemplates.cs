using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content;

/// <summary>
/// The island dressing each level names ("Environment1" to "Environment3"): low-poly trees and
/// rocks along the island's rim, arranged differently per level.
/// </summary>
public static class EnvironmentTemplates
{
    public static string NameOf(int levelNumber) => $"Environment{levelNumber}";

    public static GameObject Build(int levelNumber)
    {
        var root = new GameObject(NameOf(levelNumber));
        var trunk = Shapes.Box("Trunk", new Vector3(0.25f, 0.9f, 0.25f));
        var crown = Shapes.Box("Crown", new Vector3(1f, 1f, 1f));
        var rock = Shapes.Box("Rock", new Vector3(0.9f, 0.55f, 0.7f));
        var bark = new Material("Toon", "Bark") { Color = new Color(0.55f, 0.36f, 0.22f) };
        var leaves = new Material("Toon", "Leaves") { Color = levelNumber switch
        {
            1 => new Color(0.3f, 0.72f, 0.32f),
            2 => new Color(0.95f, 0.6f, 0.25f),
            _ => new Color(0.55f, 0.45f, 0.85f),
        } };
        var stone = new Material("Toon", "Stone") { Color = new Color(0.72f, 0.74f, 0.8f) };

        var count = 10 + levelNumber * 2;
        for (var i = 0; i < count; i++)
        {
            // points on the rim, skipping the player's start and the shop corner
            var segment = (i * IslandMesh.Segments / count + levelNumber * 3) % IslandMesh.Segments;
            var p = IslandMesh.Outline(segment, MainSceneBuilder.IslandWidth * 0.5f - 0.8f, MainSceneBuilder.IslandLength * 0.5f - 0.8f, 0f);
            if (p.Z < -6f && MathF.Abs(p.X) < 5f) continue;
            var prop = root.CreateChild($"Prop{i}", p);
            prop.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.7f);
            if ((i + levelNumber) % 3 == 0)
            {
                Part(prop, "Rock", rock, stone, new Vector3(0, 0.2f, 0), 0.8f + 0.15f * (i % 3));
            }
            else
            {
                Part(prop, "Trunk", trunk, bark, new Vector3(0, 0.45f, 0), 1f);
                Part(prop, "Crown", crown, leaves, new Vector3(0, 1.3f, 0), 0.9f + 0.1f * (i % 3));
            }
        }
        return root;
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, float scale)
    {
        var go = parent.CreateChild(name, position);
        go.Transform.LocalScale = new Vector3(scale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
