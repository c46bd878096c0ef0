using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Rendering;

namespace KORVEN.Engine.Particles;

/// <summary>
/// Steps the running particle effects of one host once a frame, after the frame callbacks. An effect runs from
/// Play (or Emit) until it has stopped. Effects draw from their own random stream, so adding an effect never
/// changes the game's own random sequence. An effect that has stopped, or was disabled, hands its particle buffer
/// back here and the next effect to start takes it: many pooled objects carry an effect (every ball has one), and
/// only as many buffers exist as effects ever ran at once. <see cref="ReserveBuffers"/> makes them ahead for a
/// burst of effects known to come (behind a loading screen rather than in play).
/// </summary>
public sealed class ParticleSimulation : HostSystem
{
    private const int StreamSalt = 0x5A17C1E5;
    private readonly SlotList<ParticleSystem> _running = new(64);
    private float _dt;
    // by length: the spare buffers and how many of that length exist, so the spare stack has room for all of them
    private readonly Dictionary<int, BufferStock> _buffers = new();

    private sealed class BufferStock
    {
        public readonly Stack<Particle[]> Spare = new();
        public int Made;
    }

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

    /// <summary>Makes spare buffers until <paramref name="effects"/> effects of <paramref name="maxParticles"/> particles can run at once without making one.</summary>
    public void ReserveBuffers(int maxParticles, int effects)
    {
        if (maxParticles <= 0 || effects <= 0) return;
        var stock = Stock(maxParticles);
        stock.Spare.EnsureCapacity(effects);
        for (; stock.Made < effects; stock.Made++) stock.Spare.Push(new Particle[maxParticles]);
        // every effect with a buffer can be running at once: the running list has room for them all
        var buffered = 0;
        foreach (var each in _buffers.Values) buffered += each.Made;
        _running.EnsureCapacity(buffered);
    }

    /// <summary>Buffers of that length not in use.</summary>
    public int SpareBufferCount(int maxParticles) => _buffers.TryGetValue(maxParticles, out var stock) ? stock.Spare.Count : 0;

    internal Particle[] RentBuffer(int length)
    {
        if (length <= 0) return Array.Empty<Particle>();
        var stock = Stock(length);
        if (stock.Spare.TryPop(out var buffer)) return buffer;
        stock.Made++;
        stock.Spare.EnsureCapacity(stock.Made);
        return new Particle[length];
    }

    internal void GiveBack(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        var stock = Stock(buffer.Length);
        if (stock.Spare.Count >= stock.Made) stock.Made = stock.Spare.Count + 1; // not one of ours: count it
        stock.Spare.Push(buffer);
    }

    private BufferStock Stock(int length)
    {
        if (!_buffers.TryGetValue(length, out var stock)) _buffers.Add(length, stock = new BufferStock());
        return stock;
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
