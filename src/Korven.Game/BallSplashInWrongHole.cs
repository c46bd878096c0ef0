using KORVEN.Engine.Pooling;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Returns its splash to the pool as soon as the burst has stopped.</summary>
public sealed class BallSplashInWrongHole : Component
{
    protected override void OnParticleSystemStopped() => GetComponent<PooledClone>()?.Despawn();
}
