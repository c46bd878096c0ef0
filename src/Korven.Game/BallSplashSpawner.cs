using System.Numerics;
using KORVEN.Balls;
using KORVEN.Engine.Particles;
using KORVEN.Engine.Pooling;
using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>Bursts a pooled splash in a level colour where a wrong-coloured ball was removed.</summary>
public sealed class BallSplashSpawner : Component
{
    public ObjectPool pool = null!;

    private MaterialsManager _materialsManager = null!;

    public void Construct(MaterialsManager materialsManager) => _materialsManager = materialsManager;

    protected override void Awake()
    {
        pool.PreloadAll();
        // a particle buffer for every splash the pool holds, so a burst of them makes none in play
        if (pool.Template?.GetComponent<ParticleSystem>() is { } effect)
            RequireHost.GetSystem<ParticleSimulation>().ReserveBuffers(effect.Main.MaxParticles, Math.Max(pool.PreloadCount, pool.Capacity));
    }

    public void Splash(Vector3 worldPos, Enums.LevelColor color)
    {
        var clone = pool.Spawn(worldPos, Quaternion.Identity, Transform);
        if (clone is null) return; // the pool is full and has said so
        var effect = clone.GetComponent<ParticleSystem>()!;
        effect.Main.StartColor = _materialsManager.GetColorByColorEnum(color);
        effect.Play();
    }
}
