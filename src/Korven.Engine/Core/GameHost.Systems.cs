using KORVEN.Engine.Animation;
using KORVEN.Engine.Cameras;
using KORVEN.Engine.Input;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.Services;
using KORVEN.Engine.Tweens;
using KORVEN.Engine.UI;
using KORVEN.Engine.UI.Immediate;

namespace KORVEN.Engine.Core;

// The host's systems and the one table of the order they run in.
public sealed partial class GameHost
{
    /// <summary>
    /// The order of the engine's systems within each phase, lower first; the host makes them in this
    /// order when it is created. A system of the game or a test runs at its own
    /// <see cref="HostSystem.Order"/>, which no other system of the host may share: equal orders are
    /// refused, so no tie is left to whichever code asked first. Pinned by FrameOrderTests.
    /// </summary>
    public static class SystemOrder
    {
        /// <summary>Latches what the window fed in, before anything reads it.</summary>
        public const int Input = -1000;
        /// <summary>Lays out canvases and hands this frame's presses to controls.</summary>
        public const int UI = -900;
        /// <summary>Late: interpolated bodies' drawn poses, before the cameras look at them.</summary>
        public const int PhysicsPoses = -800;
        /// <summary>In the step and after frame callbacks.</summary>
        public const int Tweens = -700;
        /// <summary>After the tweens, so an effect that a tween callback starts moves this frame.</summary>
        public const int Particles = -600;
        /// <summary>After the tweens: an animator posing the same property wins.</summary>
        public const int Animator = -500;
        /// <summary>Late: cameras choose and blend once the poses are final.</summary>
        public const int VirtualCameras = -400;
        /// <summary>Late: empties the command list just before the GUI pass.</summary>
        public const int Gui = -300;
        /// <summary>End of frame: the frame's samples become the last-frame totals.</summary>
        public const int Profiler = -200;
        /// <summary>Switches the renderer reads; no phase work.</summary>
        public const int RenderPipeline = -100;
        /// <summary>The vendor services; no phase work.</summary>
        public const int PlatformServices = -50;
    }

    private readonly List<HostSystem> _systems = new();

    // Phases walk this snapshot, so a system made during a phase joins from the next phase on
    // and no system runs twice in one pass.
    private HostSystem[] _systemsSnapshot = Array.Empty<HostSystem>();
    private readonly Dictionary<Type, HostSystem> _systemsByType = new();

    /// <summary>The systems of this host in the order they run.</summary>
    public IReadOnlyList<HostSystem> Systems => _systems;

    // In the order of the table above.
    private void CreateEngineSystems()
    {
        GetSystem<InputSystem>();
        GetSystem<UISystem>();
        GetSystem<PhysicsFrameSystem>();
        GetSystem<TweenSystem>();
        GetSystem<ParticleSimulation>();
        GetSystem<AnimatorSystem>();
        GetSystem<VirtualCameraSystem>();
        GetSystem<GuiSystem>();
        GetSystem<Profiler>();
        GetSystem<RenderPipeline>();
        GetSystem<PlatformServices>();
    }

    /// <summary>The one instance of a system on this host; systems outside the engine are made on first use.</summary>
    public T GetSystem<T>() where T : HostSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = (T)Activator.CreateInstance(typeof(T), this)!;
        var i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > created.Order) i--;
        if (i > 0 && _systems[i - 1].Order == created.Order)
            throw new InvalidOperationException(
                $"{typeof(T).Name} asks for system order {created.Order}, which {_systems[i - 1].GetType().Name} already has; give it an order of its own.");
        _systemsByType[typeof(T)] = created;
        _systems.Insert(i, created);
        _systemsSnapshot = _systems.ToArray();
        return created;
    }

    public bool TryGetSystem<T>(out T system) where T : HostSystem
    {
        var ok = _systemsByType.TryGetValue(typeof(T), out var s);
        system = (T)s!;
        return ok;
    }
}
