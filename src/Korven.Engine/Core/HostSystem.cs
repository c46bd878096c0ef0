namespace KORVEN.Engine.Core;

/// <summary>
/// A facility that joins the host's frame at fixed points (see <see cref="GameHost"/> for the order).
/// Systems are created once per host through <see cref="GameHost.GetSystem{T}"/> and run in <see cref="Order"/>.
/// </summary>
public abstract class HostSystem
{
    protected HostSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>
    /// Lower runs first within each phase. Engine systems return their place in
    /// <see cref="GameHost.SystemOrder"/>; any other system picks one that no system of its host has.
    /// </summary>
    public virtual int Order => 0;

    /// <summary>Inside each physics step, after the components' step callbacks and before the simulation.</summary>
    protected internal virtual void BeforeSimulation(float dt) { }

    /// <summary>After input was sampled, before frame callbacks.</summary>
    protected internal virtual void AfterInput() { }

    /// <summary>After frame callbacks and routines.</summary>
    protected internal virtual void AfterFrame(float dt) { }

    /// <summary>After late frame callbacks (cameras).</summary>
    protected internal virtual void Late(float dt) { }

    /// <summary>After destruction at the end of the frame.</summary>
    protected internal virtual void EndOfFrame() { }
}
