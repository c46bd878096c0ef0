/*
 * Sets the ball's position from the clock on each update, keeping no state between frames.
 */
using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Demo;

/// <summary>Makes a demo ball hop in place.</summary>
public sealed class Hopper : Component
{
    public Vector3 Home;
    public float Height = 0.4f;
    public float Speed = 3f;
    public float Phase;

    protected override void Update()
    {
        var t = Host!.Time.Time * Speed + Phase;
        // Abs makes it land every pi / Speed seconds, about 1.05 at Speed 3.
        Transform.LocalPosition = Home + new Vector3(0, MathF.Abs(MathF.Sin(t)) * Height, 0);
    }
}
