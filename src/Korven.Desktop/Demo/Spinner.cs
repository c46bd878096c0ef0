using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Desktop.Demo;

/// <summary>Turns a demo shape about its up axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 40f;

    protected override void Update()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Host!.Time.DeltaTime * MathF.PI / 180f);
    }
}
