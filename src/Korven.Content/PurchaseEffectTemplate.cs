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
        var main = effect.Main;
        main.PlayOnAwake = true;
        main.Loop = false;
        main.Duration = 0.8f;
        main.StartLifetime = new FloatRange(0.45f, 0.8f);
        main.StartSpeed = new FloatRange(1.2f, 2.6f);
        main.StartSize = new FloatRange(0.12f, 0.22f);
        main.StartColor = new Color(1f, 0.97f, 0.8f); // bright against the golden pad and the grass
        main.GravityModifier = -0.15f;
        main.MaxParticles = 30;
        main.StopAction = ParticleStopAction.Destroy;
        effect.Emission.RateOverTime = 0f;
        effect.Emission.AddBurst(0f, 30);
        effect.Shape.Kind = ParticleShapeKind.Sphere;
        effect.Shape.Radius = 0.25f;
        effect.OverLifetime.EndSize = 0.3f;
        effect.OverLifetime.EndAlpha = 0f;
        return go;
    }
}
