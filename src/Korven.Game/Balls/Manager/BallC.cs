using KORVEN.Engine.Particles;
using KORVEN.Engine.Physics;
using KORVEN.Engine.Rendering;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Balls.Manager;

/// <summary>The registry's record of one tracked ball; everything is taken from the ball's root object.</summary>
public sealed class BallC
{
    public GameObject GO = null!;
    public Rigidbody Rigidbody = null!;
    public Collider Collider = null!;
    public Renderer Renderer = null!;
    public ParticleSystem ParticleSystem = null!;
    public Enums.LevelColor CurrentColor = Enums.LevelColor.Unknown;

    public override string ToString() => $"BallC '{GO?.Name}' ({CurrentColor})";
}
