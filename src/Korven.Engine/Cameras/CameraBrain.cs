using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Cameras;

/// <summary>
/// Sits on the object of a real <see cref="Camera"/> and shows the virtual cameras through it. Every frame in the
/// late phase, after the virtual cameras updated (pinned by VirtualCameraTests):
/// 1. the live camera is the enabled virtual camera of the highest priority (ties: raised or enabled last);
/// 2. when it changes, a blend starts from what was shown — the old camera as it moves on, or a still of the
///    blend under way when one is interrupted — using the new camera's BlendIn or else <see cref="DefaultBlend"/>;
///    the first camera ever shown, and a cut, show at once;
/// 3. a blend's clock counts the frame it starts in, so <c>t</c> seconds after the change the new camera's weight
///    is the curve at t / blend time;
/// 4. the result is written to the camera object's world pose and to the camera's lens.
/// With no enabled virtual camera the camera is left where it is.
/// </summary>
public sealed class CameraBrain : Component
{
    private Camera? _camera;
    private VirtualCamera? _live;
    private VirtualCamera? _blendFrom;
    private CameraState _blendStill;
    private CameraBlendDefinition _blend;
    private float _blendElapsed;
    private bool _blending;
    private bool _warnedNoCamera;

    public CameraBlendDefinition DefaultBlend { get; set; } = CameraBlendDefinition.Default;

    /// <summary>The virtual camera being shown, or blended to.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>Weight of the live camera in the current blend; 1 when not blending.</summary>
    public float BlendWeight => _blending ? _blend.Evaluate(_blendElapsed / _blend.Time) : 1f;

    /// <summary>What the brain showed last frame.</summary>
    public CameraState Output { get; private set; }

    internal void UpdateCamera(float dt)
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null)
        {
            if (!_warnedNoCamera) Log.Error($"CameraBrain on '{Name}' needs a Camera on the same object; nothing is shown.");
            _warnedNoCamera = true;
            return;
        }

        var best = RequireHost.GetSystem<VirtualCameraSystem>().Highest;
        if (best is null)
        {
            _live = null;
            _blending = false;
            return;
        }

        if (best != _live)
        {
            var blend = best.BlendIn ?? DefaultBlend;
            if (_live is null || blend.IsCut)
            {
                _blending = false;
            }
            else
            {
                // an interrupted blend continues from a still of what it showed
                _blendFrom = _blending ? null : _live;
                _blendStill = Output;
                _blend = blend;
                _blendElapsed = 0f;
                _blending = true;
            }
            _live = best;
        }

        var state = best.Output;
        if (_blending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= _blend.Time - 1e-5f)
            {
                _blending = false;
                _blendFrom = null;
            }
            else
            {
                var from = _blendFrom?.Output ?? _blendStill;
                state = CameraState.Lerp(from, state, _blend.Evaluate(_blendElapsed / _blend.Time));
            }
        }

        Output = state;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        _camera.FieldOfView = state.Lens.FieldOfView;
        _camera.NearClip = state.Lens.NearClip;
        _camera.FarClip = state.Lens.FarClip;
    }

    protected internal override void OnEnable() => RequireHost.GetSystem<VirtualCameraSystem>().Add(this);

    protected internal override void OnDisable()
    {
        if ((Host ?? GameObject.LastHost) is { } host && host.TryGetSystem<VirtualCameraSystem>(out var system)) system.Remove(this);
        _live = null;
        _blending = false;
        _blendFrom = null;
    }

}
