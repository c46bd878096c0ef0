using KORVEN.Content.Balls;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;
using BombC = KORVEN.Bomb.Bomb;

namespace KORVEN.Content;

/// <summary>The ball bomb the main scene hands to every hole: a heavy ball-coloured sphere with its body and collider on the root.</summary>
public static class BombTemplate
{
    public const float Radius = 0.45f;

    public static BombC Build()
    {
        var go = new GameObject("Bomb");
        var bomb = go.AddComponent<BombC>();
        bomb.rb = go.AddComponent<Rigidbody>();
        bomb.rb.Mass = 1f;
        bomb.rb.Drag = 0.5f;
        go.AddComponent<SphereCollider>().Radius = Radius;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = BallMeshes.Sphere(Radius, 2, "Bomb");
        bomb.rend = renderer;
        return bomb;
    }
}
