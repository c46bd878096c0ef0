using KORVEN.Engine;
using KORVEN.Engine.Particles;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content;

/// <summary>The puff at the stickman's boots after a speed purchase: one bright burst that destroys itself when it is over.</summary>
public static class PurchaseEffectTemplate
{
    public static GameObject Build()
    {
        var go = new GameObject("PurchasePoof");
        var effect = go.AddComponent<ParticleSystem>();
        ParticleBursts.OneShot(effect, 30, duration: 0.8f, radius: 0.25f, endSize: 0.3f);
        var main = effect.Main;
        main.PlayOnAwake = true;
        main.StartLifetime = new FloatRange(0.45f, 0.8f);
        main.StartSpeed = new FloatRange(1.2f, 2.6f);
        main.StartSize = new FloatRange(0.12f, 0.22f);
        main.StartColor = new Color(1f, 0.97f, 0.8f); // bright against the golden pad and the grass
        main.GravityModifier = -0.15f;
        main.StopAction = ParticleStopAction.Destroy;
        return go;
    }
}
