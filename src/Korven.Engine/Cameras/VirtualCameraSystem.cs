using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Cameras;

/// <summary>
/// The virtual cameras and brains of one host. In the late phase, after the late frame callbacks, every enabled
/// virtual camera updates its state, then every enabled brain chooses, blends and moves its camera.
/// </summary>
public sealed class VirtualCameraSystem : HostSystem
{
    private const int StreamSalt = 0x0CA3E7A5;
    private readonly SlotList<VirtualCamera> _cameras = new(8);
    private readonly List<CameraBrain> _brains = new();
    private long _stamp;

    public VirtualCameraSystem(GameHost host) : base(host) => Random = new RandomSource(host.Random.Seed ^ StreamSalt);

    public override int Order => GameHost.SystemOrder.VirtualCameras;

    /// <summary>Seeds the noise; kept apart from the game's random stream.</summary>
    public RandomSource Random { get; }

    /// <summary>The enabled virtual cameras.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras.Items;

    /// <summary>The enabled camera of the highest priority; among equals the one raised or enabled last.</summary>
    public VirtualCamera? Highest
    {
        get
        {
            VirtualCamera? best = null;
            var items = _cameras.Items;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Stamp > best.Stamp)) best = c;
            }
            return best;
        }
    }

    internal long NextStamp() => ++_stamp;

    internal void Add(VirtualCamera camera) => _cameras.Add(camera);

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);

    protected internal override void Late(float dt)
    {
        var cameras = _cameras.Items;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            try { c.UpdateState(dt); }
            catch (Exception e) { Host.Log.Exception(e, $"virtual camera {c}"); }
        }
        for (var i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            try { b.UpdateCamera(dt); }
            catch (Exception e) { Host.Log.Exception(e, $"camera brain {b}"); }
        }
    }
}
