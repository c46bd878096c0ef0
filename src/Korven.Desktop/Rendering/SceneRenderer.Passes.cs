/*
 * Draws a frame's shadow map and then its lit scene from the prepared draw list. SetupShadows
 * comes first, because culling and both passes use the light matrix it leaves; DrawShadows then
 * fills the depth texture that DrawMain binds for the lit shaders. The batched path finds its
 * instance data through _slots, which must be filled beforehand, while the unbatched path sets
 * uniforms per object. Bind, SetBlend, SetCull and SetCoverage remember the last GL state in
 * fields to skip repeated changes, so code that changes that state directly must also reset the
 * matching field.
 */
using System.Diagnostics;
using System.Numerics;
using KORVEN.Engine.Rendering;
using Raylib_cs;
using Camera = KORVEN.Engine.Rendering.Camera;

namespace KORVEN.Desktop.Rendering;

// The shadow and main passes, batched and one by one.
public sealed partial class SceneRenderer
{
    private const int ShadowTextureSlot = 1;
    /// <summary>
    /// Program last enabled through Bind; null means unknown, so the next Bind enables its program
    /// whatever it is.
    /// </summary>
    private ShaderProgram? _bound;
    /// <summary>
    /// -1 means unknown and matches neither 0 nor 1, so the next SetBlend goes through to GL;
    /// _cullState works the same way.
    /// </summary>
    private int _blendState = -1;
    private int _cullState = -1;

    /// <summary>
    /// Needs _toLight from SetupView, and must run before Cull, which tests casters against
    /// _lightViewProj. A false result leaves zero shadow parameters and an identity light matrix,
    /// which Bind still uploads.
    /// </summary>
    private bool SetupShadows(Camera camera, float aspect)
    {
        _shadowParams = Vector4.Zero;
        _lightViewProj = Matrix4x4.Identity;
        var light = _gatherer.Light;
        if (!Settings.Shadows || light is null || !light.Shadows) return false;
        // A changed size setting replaces the map here, so the old one is released before the new
        // one is created.
        if (_shadowMap is null || _shadowMap.Size != Settings.ShadowMapSize)
        {
            if (_shadowMapFailed) return false;
            _shadowMap?.Dispose();
            _shadowMap = ShadowMap.Create(Settings.ShadowMapSize, out var problem);
            if (_shadowMap is null)
            {
                // Remembered so that later frames neither retry the creation nor repeat the
                // warning.
                _shadowMapFailed = true;
                _host?.Log.Warning($"Shadows are off: {problem}.");
                return false;
            }
        }

        // The inverted start lets the first caster set both corners: a centre at x = 5 with radius
        // 1 gives 4 to 6.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        // Runs before Cull narrows CastsShadow to this frame's casters, so ones out of the
        // camera's view widen the box too.
        for (var i = 0; i < _list.Count; i++)
        {
            ref var it = ref _list[i];
            // only casters matter: a receiver outside their reach is never shadowed
            if (!it.CastsShadow) continue;
            min = Vector3.Min(min, it.Center - new Vector3(it.Radius));
            max = Vector3.Max(max, it.Center + new Vector3(it.Radius));
            any = true;
        }
        if (!any) return false;

        var t = camera.Transform;
        // Shadows never reach past the far plane: a shadow distance of 60 with a far clip of 40
        // gives 40.
        var distance = MathF.Min(Settings.ShadowDistance, camera.FarClip);
        _lightViewProj = ShadowFit.Fit(-_toLight, t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, distance,
            min, max, _shadowMap.Size, out var texel, out var depthRange);
        // depth is stored in [0, 1] over the box: a texel and a half of slack in those units
        _shadowParams = new Vector4(0.85f, 1f / _shadowMap.Size, 1.5f * texel / depthRange, 0f);
        return true;
    }

    /// <summary>
    /// Call only after SetupShadows returned true, as the map is taken to exist. Width and height
    /// are the window's, needed to put the viewport back afterwards.
    /// </summary>
    private void DrawShadows(bool batching, int width, int height)
    {
        var start = Stopwatch.GetTimestamp();
        var map = _shadowMap!;
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        // both faces cast: thin shapes and open meshes keep their shadows
        Rlgl.DisableBackfaceCulling();

        var items = _list.Items;
        var order = _list.ShadowOrder;
        _stats.ShadowCasters = order.Length;
        // Time spent binding programs and setting uniforms, summed over the pass; the whole-pass
        // sample includes it as well.
        long applyTicks = 0;
        var applyCalls = 0;
        if (batching)
        {
            foreach (var b in _list.ShadowBatches)
            {
                // b.First is a position in the shadow order, and order turns it into an item
                // index.
                ref readonly var first = ref items[order[b.First]];
                var t0 = Stopwatch.GetTimestamp();
                Bind(_shaders.DepthFor(first.Shader, instanced: true));
                applyTicks += Stopwatch.GetTimestamp() - t0;
                applyCalls++;
                // Shadow positions follow the main ones in _slots: with 100 main positions, a
                // shadow batch starting at 4 reads entry 104.
                var slot = _slots[_list.OrderCount + b.First];
                _stats.ShadowDrawCalls += first.Shader == ShaderKind.ToonSphere
                    ? _spheres.Draw(slot, b.Count)
                    : DrawInstanced(first.ShadowMeshHandle, slot, b.Count);
            }
        }
        else
        {
            foreach (var i in order)
            {
                ref readonly var it = ref items[i];
                var t0 = Stopwatch.GetTimestamp();
                var program = _shaders.DepthFor(it.Shader, instanced: false);
                Bind(program);
                ShaderProgram.SetMatrix(program.Model, it.World);
                applyTicks += Stopwatch.GetTimestamp() - t0;
                applyCalls++;
                _stats.ShadowDrawCalls += DrawSingle(it.ShadowMeshHandle);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        var elapsed = Stopwatch.GetTimestamp() - start;
        Samples.Record(batching ? RenderSample.BatcherShadowApplyShader : RenderSample.StdShadowApplyShader, applyTicks, applyCalls);
        Samples.Record(batching ? RenderSample.BatcherShadowDraw : RenderSample.ShadowsDraw, elapsed);
        // The main pass then starts by enabling its program explicitly.
        _bound = null;
    }

    private void DrawMain(bool batching, bool shadows)
    {
        var start = Stopwatch.GetTimestamp();
        Rlgl.EnableDepthTest();
        // The shadow pass and RestoreState switch blending and culling without these fields, so
        // the remembered values can't be relied on here.
        _blendState = -1;
        _cullState = -1;
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureSlot);
            Rlgl.EnableTexture(_shadowMap!.DepthTexture);
            // Slot 0 is made active again so later texture binds don't replace the shadow map,
            // which stays bound until RestoreState.
            Rlgl.ActiveTextureSlot(0);
        }

        var items = _list.Items;
        var order = _list.Order;
        long applyTicks = 0;
        var applyCalls = 0;
        foreach (var b in _list.Batches)
        {
            ref readonly var first = ref items[order[b.First]];
            // Must come before Bind, since a blend change forgets the bound program.
            SetBlend(b.Transparent);
            SetCull(!ShaderKinds.DoubleSided(first.Shader));
            SetCoverage(first.Shader == ShaderKind.ToonSphere && Settings.Multisampled);
            if (batching)
            {
                var t0 = Stopwatch.GetTimestamp();
                Bind(_shaders.Get(first.Shader, instanced: true));
                applyTicks += Stopwatch.GetTimestamp() - t0;
                applyCalls++;
                _stats.DrawCalls += first.Shader == ShaderKind.ToonSphere
                    ? _spheres.Draw(_slots[b.First], b.Count)
                    : DrawInstanced(first.MeshHandle, _slots[b.First], b.Count);
            }
            else
            {
                var program = _shaders.Get(first.Shader, instanced: false);
                var t0 = Stopwatch.GetTimestamp();
                Bind(program);
                // Only the first item's values are set, so this path relies on unbatched lists
                // holding one item per batch.
                ShaderProgram.SetMatrix(program.Model, first.World);
                ShaderProgram.SetVec4(program.ObjectColor, first.Color);
                ShaderProgram.SetVec4(program.ObjectParams, first.Params);
                applyTicks += Stopwatch.GetTimestamp() - t0;
                applyCalls++;
                _stats.DrawCalls += DrawSingle(first.MeshHandle);
            }
            _stats.Objects += b.Count;
            _stats.Triangles += first.Triangles * b.Count;
            _stats.Batches++;
        }

        // Coverage is remembered across frames, so it is switched off here rather than left on for
        // the UI.
        SetCoverage(false);
        Rlgl.DisableVertexArray();
        var elapsed = Stopwatch.GetTimestamp() - start;
        Samples.Record(batching ? RenderSample.BatcherRenderApplyShader : RenderSample.StdRenderApplyShader, applyTicks, applyCalls);
        Samples.Record(batching ? RenderSample.BatcherDraw : RenderSample.RenderLoopDraw, elapsed);
        _bound = null;
    }

    /// <summary>Makes the program current and, once a frame, gives it the camera, light and shadow uniforms.</summary>
    private void Bind(ShaderProgram program)
    {
        if (_bound == program) return;
        Rlgl.EnableShader(program.Id);
        _bound = program;
        // Uniforms stay with their program, so one upload per frame is enough. The camera, light
        // and shadow fields must therefore be final before a frame's first Bind.
        if (program.FrameStamp == _frame) return;
        program.FrameStamp = _frame;
        var depthPass = _shaders.IsDepth(program);
        ShaderProgram.SetMatrix(program.ViewProj, depthPass ? _lightViewProj : _viewProj);
        ShaderProgram.SetMatrix(program.LightMatrix, _lightViewProj);
        ShaderProgram.SetVec3(program.LightDir, _toLight);
        ShaderProgram.SetVec3(program.LightColor, _lightColor);
        ShaderProgram.SetVec3(program.Ambient, _ambient);
        ShaderProgram.SetVec3(program.CameraPos, _cameraPosition);
        ShaderProgram.SetInt(program.ShadowMap, ShadowTextureSlot);
        ShaderProgram.SetVec4(program.ShadowParams, _shadowParams);
        // Zero leaves the outline edge to alpha-to-coverage, which DrawMain enables for spheres
        // under the same setting.
        ShaderProgram.SetFloat(program.OutlineCut, Settings.Multisampled ? 0f : 0.5f);
    }

    /// <summary>
    /// Returns the number of draw calls, one per mesh chunk whatever the instance count. The
    /// instance buffer is bound again for each chunk because attribute bindings belong to the
    /// vertex array.
    /// </summary>
    private unsafe int DrawInstanced(int meshHandle, int firstInstance, int count)
    {
        var chunks = _store.Get(meshHandle);
        foreach (var c in chunks)
        {
            Rlgl.EnableVertexArray(c.Vao);
            _instances.Bind(firstInstance);
            Rlgl.DrawVertexArrayElementsInstanced(0, c.IndexCount, null, count);
            InstanceBuffer.Unbind();
        }
        return chunks.Length;
    }

    private unsafe int DrawSingle(int meshHandle)
    {
        var chunks = _store.Get(meshHandle);
        foreach (var c in chunks)
        {
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }
        return chunks.Length;
    }

    private void SetBlend(bool transparent)
    {
        var s = transparent ? 1 : 0;
        if (_blendState == s) return;
        _blendState = s;
        // raylib flushes its own batch on a blend change, which can leave another program current
        _bound = null;
        if (transparent)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            // Blended items are still tested against opaque depth but don't write it, so they
            // can't hide one another.
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
    }

    private const uint GlSampleAlphaToCoverage = 0x809E;
    private readonly Platform.GlExports _gl = new();
    private bool _coverage;

    // sphere outlines are cut per pixel in the shader: multisampling smooths them only through the alpha
    private void SetCoverage(bool on)
    {
        // Starts as false, matching GL's default of disabled coverage.
        if (_coverage == on) return;
        _coverage = on;
        _gl.Capability(GlSampleAlphaToCoverage, on);
    }

    private void SetCull(bool cull)
    {
        var s = cull ? 1 : 0;
        if (_cullState == s) return;
        _cullState = s;
        if (cull) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }
}
