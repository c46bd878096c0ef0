/*
 * Adds one cone-shaped particle system per demo colour at the same point, alike in everything but
 * name and colour, so the sprays mix as they rise.
 */
using System.Numerics;
using KORVEN.Engine;
using KORVEN.Engine.Particles;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Demo;

/// <summary>Three looping sprays of soft particles over the pillar, one per colour.</summary>
public static class DemoFountain
{
    public static void Build(Scene scene, Vector3 top)
    {
        var colours = new[] { DemoPalette.Yellow, DemoPalette.Blue, DemoPalette.Red };
        for (var i = 0; i < colours.Length; i++)
        {
            var go = scene.CreateObject($"Fountain {i + 1}");
            go.Transform.Position = top;
            var ps = go.AddComponent<ParticleSystem>();
            ps.Main.Loop = true;
            ps.Main.Duration = 2f;
            ps.Main.MaxParticles = 120;
            ps.Main.StartColor = colours[i];
            // With 50 particles a second living at most 1.6 s, about 80 are alive at once, which
            // stays under the cap of 120.
            ps.Main.StartLifetime = new FloatRange(1.1f, 1.6f);
            ps.Main.StartSpeed = new FloatRange(3.2f, 4.4f);
            ps.Main.StartSize = new FloatRange(0.16f, 0.3f);
            ps.Main.GravityModifier = 0.75f;
            ps.Emission.RateOverTime = 50f;
            ps.Shape.Kind = ParticleShapeKind.Cone;
            ps.Shape.Angle = 18f;
            ps.Shape.Radius = 0.25f;
            // Fading to nothing hides the moment a particle's life ends.
            ps.OverLifetime.EndAlpha = 0f;
            ps.OverLifetime.EndSize = 0.5f;
        }
    }
}
