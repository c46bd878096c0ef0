using System.Diagnostics;
using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.Rendering;
using Raylib_cs;
using Camera = KORVEN.Engine.Rendering.Camera;
using Mesh = KORVEN.Engine.Rendering.Mesh;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Draws the engine's presentation model. Each frame: gather the scene's renderers, cull them to the
/// camera (and to the light's box for shadows), sort and batch them, fill the instance buffer, clear
/// the window, draw the shadow map, then the opaque items by queue and the transparent ones back to
/// front. With batching on every batch is one draw, instanced (balls: one run of the sphere stream),
/// timed under the batcher's sample names; with it off every object is one draw with its own
/// uniforms (the standard names).
/// </summary>
public sealed partial class SceneRenderer : IFrameRenderer, IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    private readonly GlMeshStore _store = new();
    private readonly MeshCache _meshes;
    private readonly SceneGatherer _gatherer;
    private readonly DrawList _list = new();
    private readonly InstanceBuffer _instances = new();
    private readonly SphereStream _spheres = new();
    // per position in the main order, then the shadow order: the item's slot in the sphere stream
    // (spheres) or in the instance buffer (the rest)
    private int[] _slots = new int[1024];
    private readonly ShaderLibrary _shaders;
    private readonly Mesh _spriteQuad = SpriteQuad();
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private GameHost? _host;
    private bool _warnedNoCamera;
    private long _frame;
    private int _faults;
    private RenderStats _stats;

    private Camera? _camera;
    private float _aspect = 1f;
    private Matrix4x4 _viewProj;
    private Matrix4x4 _lightViewProj;
    private Vector3 _cameraPosition;
    private Vector3 _toLight;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private Vector4 _shadowParams;

    public SceneRenderer(RenderSettings settings, IRenderSampleSink samples, string shaderFolder)
    {
        Settings = settings;
        Samples = samples;
        _meshes = new MeshCache(_store);
        _gatherer = new SceneGatherer(_meshes, _spriteQuad);
        _shaders = new ShaderLibrary(shaderFolder);
    }

    public RenderSettings Settings { get; }
    public IRenderSampleSink Samples { get; }

    /// <summary>Counts of the last drawn frame.</summary>
    public RenderStats LastFrame => _stats;
    public int GpuMeshes => _store.Live;

    /// <summary>Hook for drawing on top of the scene (the UI) before the frame is shown.</summary>
    public Action<GameHost>? AfterScene { get; set; }

    public void Draw(GameHost host)
    {
        try
        {
            DrawFrame(host);
        }
        catch (Exception e)
        {
            // a broken frame is reported (a few times, not every frame) and the game goes on
            if (_faults++ < 3) host.Log.Exception(e, "SceneRenderer.Draw");
            RestoreState();
        }
    }

    private void DrawFrame(GameHost host)
    {
        if (_host != host) Attach(host);
        _meshes.Watch(host, _spriteQuad);
        _frame++;
        _stats = default;
        var start = Stopwatch.GetTimestamp();

        _gatherer.SphereImpostors = Settings.SphereImpostors;
        _gatherer.Gather(host, _list);
        var camera = _gatherer.Camera;
        _camera = camera;
        if (camera is null)
        {
            if (!_warnedNoCamera) host.Log.Warning("No enabled Camera in the loaded scenes: the window shows only the background.");
            _warnedNoCamera = true;
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            DrawAfterScene(host);
            return;
        }
        _warnedNoCamera = false;

        var width = Math.Max(Raylib.GetRenderWidth(), 1);
        var height = Math.Max(Raylib.GetRenderHeight(), 1);
        SetupView(camera, width / (float)height);
        var shadows = SetupShadows(camera, width / (float)height);
        Cull(shadows);
        var batching = host.GetSystem<RenderPipeline>().BatchingEnabled;
        _list.Build(batching, _cameraPosition);
        if (batching) FillInstances();
        Samples.Record(RenderSample.PrepareBatchGroups, Stopwatch.GetTimestamp() - start);

        Rlgl.DrawRenderBatchActive();
        // cleared before the shadow pass: cleared after it, the clear is sent to the rasteriser on its
        // own when the first lit draw binds the shadow map, and software GL then stalls the main
        // thread until the shadow map is drawn (2-7 ms a frame at 300 balls on a loaded machine)
        ClearTo(camera.BackgroundColor);
        if (shadows) DrawShadows(batching, width, height);
        DrawMain(batching, shadows);
        RestoreState();

        if (_frame % 120 == 0) _meshes.DropDestroyedSkinned();
        DrawAfterScene(host);
    }

    // timed as the UI's sample: the hook draws the UI
    private void DrawAfterScene(GameHost host)
    {
        if (AfterScene is null) return;
        var start = Stopwatch.GetTimestamp();
        AfterScene(host);
        Samples.Record(RenderSample.UiDraw, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>The host's profiler gets the sample names as soon as this renderer is the host's.</summary>
    public void AttachedTo(GameHost host)
    {
        if (_host != host) Attach(host);
    }

    private void Attach(GameHost host)
    {
        _host = host;
        Samples.Attach(host.GetSystem<Profiler>());
    }

    /// <summary>
    /// View and projection of a camera as this frame draws it: the scene's camera (also for null), or
    /// another one at the given aspect. False when there is no camera to see through.
    /// </summary>
    public bool TryGetViewProjection(Camera? camera, float aspect, out Matrix4x4 viewProjection)
    {
        if (camera is null || (camera == _camera && MathF.Abs(aspect - _aspect) < 1e-4f))
        {
            viewProjection = _viewProj;
            return _camera is not null;
        }
        viewProjection = ViewProjection(camera, aspect);
        return true;
    }

    private static Matrix4x4 ViewProjection(Camera camera, float aspect)
    {
        var t = camera.Transform;
        var near = MathF.Max(camera.NearClip, 0.01f);
        var far = MathF.Max(camera.FarClip, near + 0.1f);
        return ViewMath.View(t.Position, t.Rotation) * ViewMath.Perspective(camera.FieldOfView, aspect, near, far);
    }

    private void SetupView(Camera camera, float aspect)
    {
        _aspect = aspect;
        _cameraPosition = camera.Transform.Position;
        _viewProj = ViewProjection(camera, aspect);

        var light = _gatherer.Light;
        var dir = light is null ? DefaultLightDirection : light.Direction;
        _toLight = dir.LengthSquared() > 0 ? -Vector3.Normalize(dir) : -DefaultLightDirection;
        var lc = light?.Color ?? KORVEN.Engine.Color.White;
        var intensity = light?.Intensity ?? 1f;
        _lightColor = new Vector3(lc.R, lc.G, lc.B) * intensity;
        var amb = light?.Ambient ?? new KORVEN.Engine.Color(0.6f, 0.62f, 0.7f);
        _ambient = new Vector3(amb.R, amb.G, amb.B);
    }

    /// <summary>Keeps what the camera sees, and the casters in the light's box whose shadow can land on it (<see cref="ShadowCull"/>).</summary>
    private void Cull(bool shadows)
    {
        var view = Frustum.From(_viewProj);
        var lightBox = Frustum.From(_lightViewProj);
        var floor = float.MaxValue;
        for (var i = 0; i < _list.Count; i++)
        {
            ref var it = ref _list[i];
            it.Visible = view.Intersects(it.Center, it.Radius);
            if (it.Visible) floor = MathF.Min(floor, it.Bottom);
        }
        for (var i = 0; i < _list.Count; i++)
        {
            ref var it = ref _list[i];
            it.CastsShadow = shadows && it.CastsShadow && lightBox.Intersects(it.Center, it.Radius)
                && (it.Visible || ShadowCull.CanShadowView(in view, -_toLight, floor, it.Center, it.Radius));
        }
    }

    // spheres go to the sphere stream, the rest to the instance buffer; a batch finds its run through its first position's slot
    private void FillInstances()
    {
        _instances.Clear();
        _spheres.Clear();
        var items = _list.Items;
        var positions = _list.OrderCount + _list.ShadowOrderCount;
        if (_slots.Length < positions) Array.Resize(ref _slots, Math.Max(positions, _slots.Length * 2));
        var at = 0;
        foreach (var i in _list.Order) Write(in items[i], at++);
        foreach (var i in _list.ShadowOrder) Write(in items[i], at++);
        _instances.Upload();
        _spheres.Upload();

        void Write(in DrawItem it, int position)
        {
            if (it.Shader == ShaderKind.ToonSphere)
            {
                _slots[position] = _spheres.Add(in it.World, it.Color);
                return;
            }
            _slots[position] = _instances.Count;
            ref var d = ref _instances.AddRef();
            d.Model = it.World;
            d.Color = it.Color;
            d.Params = it.Params;
        }
    }

    private static void ClearTo(KORVEN.Engine.Color c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        Raylib.ClearBackground(new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), (byte)255));
    }

    private static void RestoreState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>A unit quad on the XZ plane facing +Y, for sprites.</summary>
    private static Mesh SpriteQuad() => new("Sprite quad")
    {
        Vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        // cross(b - a, c - a) points up: the engine's front side
        Indices = new[] { 0, 2, 1, 0, 3, 2 },
    };

    public void Dispose()
    {
        _meshes.Unwatch();
        _meshes.Clear();
        _store.Clear();
        _instances.Dispose();
        _spheres.Dispose();
        _shadowMap?.Dispose();
        _shaders.Dispose();
    }
}
