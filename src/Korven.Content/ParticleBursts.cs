using KORVEN.Engine.Particles;

namespace KORVEN.Content;

/// <summary>The game's one-shot puffs: a single burst from a sphere, fading out as it goes.</summary>
public static class ParticleBursts
{
    /// <summary>
    /// Makes the effect one burst of <paramref name="count"/> particles over <paramref name="duration"/>
    /// seconds; the caller sets how fast, big, heavy and bright they are and when it plays.
    /// </summary>
    public static void OneShot(ParticleSystem effect, int count, float duration, float radius, float endSize)
    {
        var main = effect.Main;
        main.Loop = false;
        main.Duration = duration;
        main.MaxParticles = count;
        effect.Emission.RateOverTime = 0f;
        effect.Emission.AddBurst(0f, count);
        effect.Shape.Kind = ParticleShapeKind.Sphere;
        effect.Shape.Radius = radius;
        effect.OverLifetime.EndSize = endSize;
        effect.OverLifetime.EndAlpha = 0f;
    }
}
