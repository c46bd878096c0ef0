using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Engine.Particles;

/// <summary>
/// A particle effect simulated on the CPU in world space. Its life (pinned by ParticleSystemTests):
/// 1. Play starts the effect's clock at 0. It does nothing while the effect plays, nor on an object that is not
///    live, active and enabled. With PlayOnAwake the effect plays whenever it becomes enabled.
/// 2. Once a frame, after the frame callbacks: live particles age, fall and move, the dead ones go; then the
///    bursts and the rate due in the frame's slice of the clock emit new particles with the start values of that moment,
///    so a start colour set right after Play colours the first burst.
/// 3. Emission ends at the end of a cycle unless the effect loops. Stop ends it at once (IsPlaying turns false
///    then) and may also clear the live particles.
/// 4. When emission has ended and no particle is left, the effect has stopped: IsPlaying is false, every enabled
///    component of its object gets OnParticleSystemStopped once, in the next simulation step at the latest, then
///    the stop action runs. Disabled components are not told.
/// 5. Disabling the effect or deactivating its object clears it without a stop call.
/// </summary>
public sealed partial class ParticleSystem : Component, ISlotted
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _played;
    private float _time;
    private float _rateCarry;

    private int _slot = -1; // in the simulation's running list

    int ISlotted.Slot { get => _slot; set => _slot = value; }

    [field: DesignerSet] public ParticleMainModule Main { get; private set; } = new();
    [field: DesignerSet] public ParticleEmission Emission { get; private set; } = new();
    [field: DesignerSet] public ParticleShape Shape { get; private set; } = new();
    [field: DesignerSet] public ParticleOverLifetime OverLifetime { get; private set; } = new();

    /// <summary>What the window draws the particles with; it uses its own particle material when null.</summary>
    public Material? Material { get; set; }

    /// <summary>From Play until the effect has stopped (see the type's summary).</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public bool IsStopped => !_playing;

    /// <summary>Playing, or particles still alive after Stop.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The effect's clock within the current cycle, in seconds.</summary>
    public float PlaybackTime => _time;

    /// <summary>The live particles, in no particular order; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForEachChild(Transform, static p => p.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        var clear = behavior == ParticleStopBehavior.StopEmittingAndClear;
        StopSelf(clear);
        if (!withChildren) return;
        if (clear) ForEachChild(Transform, static p => p.StopSelf(true));
        else ForEachChild(Transform, static p => p.StopSelf(false));
    }

    /// <summary>Removes the live particles; a playing effect goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForEachChild(Transform, static p => p._count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect plays.</summary>
    public void Emit(int count)
    {
        if (!CanRun(out var simulation)) return;
        EnsureBuffer(simulation);
        for (var i = 0; i < count; i++)
            if (!EmitOne(simulation.Random)) break;
        simulation.Add(this);
    }

    private void PlaySelf()
    {
        if (_playing || !CanRun(out var simulation)) return;
        _playing = true;
        _emitting = true;
        _played = true;
        _time = 0f;
        _rateCarry = 0f;
        EnsureBuffer(simulation);
        simulation.Add(this);
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    private bool CanRun(out ParticleSimulation simulation)
    {
        simulation = null!;
        var host = Host;
        if (host is null || !Enabled || !GameObject.ActiveInHierarchy || IsDestroyed) return false;
        simulation = host.GetSystem<ParticleSimulation>();
        return true;
    }

    private void EnsureBuffer(ParticleSimulation simulation)
    {
        if (_particles.Length != Main.MaxParticles)
        {
            var resized = simulation.RentBuffer(Main.MaxParticles);
            _count = Math.Min(_count, resized.Length);
            Array.Copy(_particles, resized, _count);
            simulation.GiveBack(_particles);
            _particles = resized;
        }
    }

    // leaving the running list: an effect with no particle left needs no buffer until it starts again
    internal void ReturnBuffer(ParticleSimulation simulation)
    {
        if (_count > 0) return;
        simulation.GiveBack(_particles);
        _particles = Array.Empty<Particle>();
    }

    private static void ForEachChild(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps is not null) action(ps);
            ForEachChild(child, action);
        }
    }

    protected internal override void OnEnable()
    {
        if (Main.PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _played = false;
        _count = 0;
        if ((Host ?? GameObject.LastHost) is { } host && host.TryGetSystem<ParticleSimulation>(out var simulation)) simulation.Remove(this);
    }

    protected internal override void OnCloned()
    {
        // modules are objects: a clone must not share them with its template
        Main = Main.Clone();
        Emission = Emission.Clone();
        Shape = Shape.Clone();
        OverLifetime = OverLifetime.Clone();
    }
}
