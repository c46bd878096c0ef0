using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.Physics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Tests.Physics;

/// <summary>A live scene in a deterministic headless host, with builders for the usual physics objects.</summary>
internal sealed class PhysicsScene : HeadlessGame
{
    public const float Step = 0.02f;

    public PhysicsScene(bool deterministic = true)
        : base(new HostOptions { DeterministicPhysics = deterministic }, "Physics") { }

    public PhysicsWorld World => Host.Physics;

    /// <summary>A static box floor whose top face is at y = 0.</summary>
    public BoxCollider Floor(float width = 14, float depth = 24, PhysicsMaterial? material = null)
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1, depth);
        box.SharedMaterial = material;
        Scene.Add(go);
        return box;
    }

    /// <summary>A static mesh floor (two triangles facing up) at y = 0.</summary>
    public MeshCollider MeshFloor(float half = 10)
    {
        var go = new GameObject("MeshFloor");
        var mc = go.AddComponent<MeshCollider>();
        mc.SharedMesh = Quad(half);
        Scene.Add(go);
        return mc;
    }

    public static KORVEN.Engine.Rendering.Mesh Quad(float half) => new("Quad")
    {
        Vertices = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
        Indices = new[] { 0, 1, 2, 0, 2, 3 },
    };

    public Rigidbody Ball(Vector3 position, float radius = 0.15f, float mass = 0.1f, string name = "Ball")
    {
        var go = new GameObject(name) { Tag = "Ball" };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        Scene.Add(go);
        return rb;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, bool kinematic = false, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        Scene.Add(go);
        return rb;
    }

    public BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "Wall")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        Scene.Add(go);
        return box;
    }

    public BoxCollider TriggerBox(Vector3 position, Vector3 size, string name = "Trigger")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        Scene.Add(go);
        return box;
    }

    /// <summary>Runs physics steps, one frame each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) Host.Frame(Step);
    }

}

/// <summary>Records the trigger callbacks its object receives, with the physics step they came in.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);

    /// <summary>The events with runs of Stay collapsed, so a crossing reads Enter, Stay, Exit.</summary>
    public List<string> Collapsed()
    {
        var list = new List<string>();
        foreach (var e in Events)
            if (list.Count == 0 || list[^1] != e || !e.StartsWith("Stay:")) list.Add(e);
        return list;
    }
}

/// <summary>Drives a kinematic body along a velocity with MovePosition every physics step, optionally stopping at a limit.</summary>
internal sealed class KinematicDriver : Component
{
    public Vector3 Velocity { get; set; }
    public float StopZ = float.MaxValue;
    public Rigidbody Body = null!;

    protected internal override void FixedUpdate()
    {
        var next = Body.Position + Velocity * Time.DeltaTime;
        if (next.Z > StopZ) next.Z = StopZ;
        Body.MovePosition(next);
    }
}
