using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Tests.Support;

/// <summary>A headless host with one loaded scene and helpers to put renderers in it.</summary>
public sealed class SceneFixture : HeadlessGame
{

    public static Mesh Triangle(string name = "Tri") => new(name)
    {
        Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        Indices = new[] { 0, 2, 1 },
    };

    public MeshRenderer AddMesh(string name, Mesh mesh, Material material, Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        if (parent is null) Scene.Add(go);
        else go.Transform.SetParent(parent);
        return r;
    }

    public Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var go = Scene.CreateObject("Camera");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    public static Material Toon(Color color, int queue = 2000) => new("Toon") { Color = color, RenderQueue = queue };
}
