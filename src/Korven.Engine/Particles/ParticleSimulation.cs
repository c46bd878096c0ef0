using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Particles;

/// <summary>
/// Steps the running particle effects of one host once a frame, after the frame callbacks. An effect runs from
/// Play (or Emit) until it has stopped. Effects draw from their own random stream, so adding an effect never
/// changes the game's own random sequence. An effect that has stopped, or was disabled, hands its particle buffer
/// back here and the next effect to start takes it: many pooled objects carry an effect (every ball has one), and
/// only as many buffers exist as effects ever ran at once.
/// </summary>
public sealed class ParticleSimulation : HostSystem
{
    private const int StreamSalt = 0x5A17C1E5;
    private readonly SlotList<ParticleSystem> _running = new(64);
    private float _dt;
    private readonly Dictionary<int, Stack<Particle[]>> _spareBuffers = new();

    public ParticleSimulation(GameHost host) : base(host) => Random = new RandomSource(host.Random.Seed ^ StreamSalt);

    public override int Order => GameHost.SystemOrder.Particles;

    /// <summary>Gravity that particles fall under, times their gravity modifier.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public RandomSource Random { get; }

    /// <summary>Effects that are playing or still have particles: what the window draws.</summary>
    public IReadOnlyList<ParticleSystem> Running => _running.Items;

    internal void Add(ParticleSystem ps) => _running.Add(ps);

    internal void Remove(ParticleSystem ps)
    {
        _running.Remove(ps);
        ps.ReturnBuffer(this);
    }

    internal Particle[] RentBuffer(int length)
    {
        if (length <= 0) return Array.Empty<Particle>();
        return _spareBuffers.TryGetValue(length, out var spare) && spare.TryPop(out var buffer) ? buffer : new Particle[length];
    }

    internal void GiveBack(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!_spareBuffers.TryGetValue(buffer.Length, out var spare)) _spareBuffers.Add(buffer.Length, spare = new Stack<Particle[]>());
        spare.Push(buffer);
    }

    protected internal override void AfterFrame(float dt)
    {
        _dt = dt;
        _running.Run(this, static (ps, sim) =>
        {
            try
            {
                if (!ps.Step(sim._dt, sim)) return;
                sim.Remove(ps);
                ps.Finish();
            }
            catch (Exception e)
            {
                sim.Host.Log.Exception(e, $"particle effect {ps}");
            }
        });
    }
}
