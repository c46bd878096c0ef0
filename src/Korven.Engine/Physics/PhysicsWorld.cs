using KORVEN.Engine.Core;

namespace KORVEN.Engine.Physics;

/// <summary>The physics simulation of one host.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameHost _host;

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>One fixed step: simulation, then trigger callbacks.</summary>
    internal void Step(float dt)
    {
        _ = _host;
        _ = dt;
    }

    public void Dispose() { }
}
