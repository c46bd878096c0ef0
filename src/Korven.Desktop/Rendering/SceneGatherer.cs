using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Walks the loaded scenes (persistent first, then the active one, in hierarchy order) and turns
/// every active, enabled renderer into a draw item. The camera is the scenes' main camera, the
/// light the first enabled Light. Then every live particle of the running effects becomes a
/// round billboard facing that camera, coloured per particle (all particles share one quad and the
/// particle shader, so with batching they are one instanced draw). Toon meshes that are spheres (a
/// sphere radius, scaled alike on every axis) become the shared quad with the sphere shader, scaled
/// to the sphere's radius, casting through the sphere depth shader. Nothing is allocated in steady play.
/// </summary>
public sealed class SceneGatherer
{
    private readonly Material _defaultMaterial = new("Toon", "Default");
    private readonly Material _defaultSpriteMaterial = new("Sprite", "Default sprite") { RenderQueue = 3000 };

    private readonly MeshCache _meshes;
    private readonly HashSet<string> _warnedShaders = new();
    private GameHost _host = null!;
    private DrawList _list = null!;

    // for one frame: neighbours in the hierarchy (a field of balls) mostly share mesh and material
    private Mesh? _lastMesh;
    private MeshInfo _lastMeshInfo;
    private bool _lastMeshOk;
    private Material? _lastMaterial;
    private ShaderKind _lastKind;
    private Vector4 _lastColor, _lastParams;
    private MeshInfo _quad;
    private bool _quadOk;

    public SceneGatherer(MeshCache meshes, Mesh spriteQuad)
    {
        _meshes = meshes;
        SpriteQuad = spriteQuad;
    }

    public Mesh SpriteQuad { get; }
    public Camera? Camera { get; private set; }
    public Light? Light { get; private set; }

    /// <summary>Draw sphere meshes as camera-facing quads (see the class summary).</summary>
    public bool SphereImpostors { get; set; } = true;

    public void Gather(GameHost host, DrawList list)
    {
        _host = host;
        _list = list;
        Camera = host.Scenes.MainCamera;
        Light = null;
        _lastMesh = null;
        _lastMaterial = null;
        _quadOk = _meshes.TryGet(SpriteQuad, host.Log, out _quad);
        list.Clear();
        Walk(host.Scenes.Persistent);
        if (host.Scenes.Active is { } active) Walk(active);
        if (Camera is not null && host.TryGetSystem<ParticleSimulation>(out var particles)) AddParticles(particles, Camera);
    }

    private void AddParticles(ParticleSimulation simulation, Camera camera)
    {
        var running = simulation.Running;
        if (running.Count == 0 || !_quadOk) return;
        var info = _quad;
        var q = camera.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var toCamera = -Vector3.Transform(Vector3.UnitZ, q);
        // the quad's x, normal and z turned to the camera's right, back and up
        var facing = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            toCamera.X, toCamera.Y, toCamera.Z, 0,
            up.X, up.Y, up.Z, 0,
            0, 0, 0, 1);
        for (var s = 0; s < running.Count; s++)
        {
            var ps = running[s];
            if (ps.IsDestroyed || !ps.GameObject.ActiveInHierarchy) continue;
            var material = ps.Material;
            var kind = material is not null && material.Shader == "Sprite" ? ShaderKind.Sprite : ShaderKind.Particles;
            var tint = Vector4.One;
            if (material is not null) MaterialParams.Read(kind, material, out tint, out _);
            var queue = material?.RenderQueue ?? 3000;
            var particles = ps.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                ref var it = ref _list.Add();
                it.MeshHandle = info.Handle;
                it.ShadowMeshHandle = info.Handle;
                it.Triangles = info.Triangles;
                it.Shader = kind;
                it.Queue = queue;
                var world = facing;
                world.M11 *= p.Size; world.M12 *= p.Size; world.M13 *= p.Size;
                world.M31 *= p.Size; world.M32 *= p.Size; world.M33 *= p.Size;
                world.Translation = p.Position;
                it.World = world;
                it.Color = tint * p.Color.ToVector4();
                it.Params = new Vector4(1f, 0, 0, 0);
                it.Center = p.Position;
                it.Radius = p.Size * 0.71f;
                it.Bottom = p.Position.Y - it.Radius;
                it.CastsShadow = false;
                it.Visible = true;
            }
        }
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
    }

    private void Walk(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr: AddMesh(mr); break;
                case SpriteRenderer sr: AddSprite(sr); break;
                case Light light: Light ??= light; break;
            }
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].GameObject);
    }

    private void AddMesh(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null) return;
        MeshInfo info;
        bool ok;
        if (r is SkinnedMeshRenderer skinned && mesh.BlendShapeCount > 0) ok = _meshes.TryGetSkinned(skinned, mesh, _host.Log, out info);
        else if (ReferenceEquals(mesh, _lastMesh)) (ok, info) = (_lastMeshOk, _lastMeshInfo);
        else
        {
            ok = _meshes.TryGet(mesh, _host.Log, out info);
            (_lastMesh, _lastMeshOk, _lastMeshInfo) = (mesh, ok, info);
        }
        if (!ok) return;
        var material = r.SharedMaterial ?? _defaultMaterial;
        if (!ReferenceEquals(material, _lastMaterial))
        {
            _lastMaterial = material;
            _lastKind = Kind(material);
            MaterialParams.Read(_lastKind, material, out _lastColor, out _lastParams);
        }
        var kind = _lastKind;
        var world = r.Transform.LocalToWorld;
        // shrunk to nothing (the balls hidden at a level's end): nothing to draw or cast, and as a
        // sphere it could not even be the cheap quad
        if (world.M11 == 0 && world.M12 == 0 && world.M13 == 0 && world.M21 == 0 && world.M22 == 0 && world.M23 == 0
            && world.M31 == 0 && world.M32 == 0 && world.M33 == 0) return;
        ref var it = ref _list.Add();
        it.MeshHandle = info.Handle;
        it.ShadowMeshHandle = info.Handle;
        if (mesh.ShadowMesh is { } stand && r is not SkinnedMeshRenderer && _meshes.TryGet(stand, _host.Log, out var shadowInfo))
            it.ShadowMeshHandle = shadowInfo.Handle;
        it.Triangles = info.Triangles;
        it.Shader = kind;
        it.Queue = material.RenderQueue;
        it.World = world;
        it.Color = _lastColor;
        it.Params = _lastParams;
        Bound(ref it, in info);
        it.CastsShadow = r.ShadowCasting && !it.Transparent;
        it.Visible = true;
        if (SphereImpostors && kind == ShaderKind.Toon && mesh.SphereRadius > 0 && r is not SkinnedMeshRenderer) AsSphere(ref it, mesh.SphereRadius);
    }

    /// <summary>The item drawn as its sphere on the quad, when it is scaled alike on every axis (else it stays a mesh).</summary>
    private void AsSphere(ref DrawItem it, float radius)
    {
        ref var m = ref it.World;
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        var lo = MathF.Min(sx, MathF.Min(sy, sz));
        var hi = MathF.Max(sx, MathF.Max(sy, sz));
        if (lo <= 0 || hi > lo * 1.001f || !_quadOk) return;
        it.MeshHandle = _quad.Handle;
        it.ShadowMeshHandle = _quad.Handle;
        it.Triangles = _quad.Triangles;
        it.Shader = ShaderKind.ToonSphere;
        // the shader reads the centre from the translation and the radius from the first column
        // (the rows of the scale times the matrix, without the full product)
        m.M11 *= radius; m.M12 *= radius; m.M13 *= radius;
        m.M21 *= radius; m.M22 *= radius; m.M23 *= radius;
        m.M31 *= radius; m.M32 *= radius; m.M33 *= radius;
    }

    private void AddSprite(SpriteRenderer r)
    {
        if (!_quadOk) return;
        var info = _quad;
        var material = r.SharedMaterial ?? _defaultSpriteMaterial;
        var kind = material.Shader == "Particles" ? ShaderKind.Particles : ShaderKind.Sprite;
        ref var it = ref _list.Add();
        it.MeshHandle = info.Handle;
        it.ShadowMeshHandle = info.Handle;
        it.Triangles = info.Triangles;
        it.Shader = kind;
        it.Queue = material.RenderQueue;
        it.World = Matrix4x4.CreateScale(r.Size.X, 1f, r.Size.Y) * r.Transform.LocalToWorld;
        MaterialParams.Read(kind, material, out it.Color, out _);
        it.Color *= r.Color.ToVector4();
        it.Params = new Vector4(MaterialParams.SpriteShape(r.Sprite), 0, 0, 0);
        Bound(ref it, in info);
        it.CastsShadow = false;
        it.Visible = true;
    }

    private static void Bound(ref DrawItem it, in MeshInfo info)
    {
        ref var m = ref it.World;
        var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        it.Center = Vector3.Transform(info.Center, m);
        it.Radius = info.Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        // the box's lowest corner (row vectors: world y = x M12 + y M22 + z M32 + M42)
        var lo = info.BoundsMin;
        var hi = info.BoundsMax;
        it.Bottom = m.M42 + MathF.Min(lo.X * m.M12, hi.X * m.M12) + MathF.Min(lo.Y * m.M22, hi.Y * m.M22) + MathF.Min(lo.Z * m.M32, hi.Z * m.M32);
    }

    private ShaderKind Kind(Material material)
    {
        if (ShaderKinds.TryParse(material.Shader, out var kind)) return kind;
        if (_warnedShaders.Add(material.Shader))
            _host.Log.Warning($"Material '{material.Name}' asks for shader '{material.Shader}', which the window does not have; drawing it with 'Toon'.");
        return ShaderKind.Toon;
    }

    /// <summary>Every mesh and skinned renderer that a live renderer uses, active or not (for freeing the rest).</summary>
    public static void CollectLive(GameHost host, HashSet<Mesh> meshes, HashSet<SkinnedMeshRenderer> skinned)
    {
        foreach (var r in host.Scenes.FindObjectsOfType<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is null) continue;
            meshes.Add(r.Mesh);
            if (r.Mesh.ShadowMesh is { } stand) meshes.Add(stand);
            if (r is SkinnedMeshRenderer s) skinned.Add(s);
        }
    }
}
