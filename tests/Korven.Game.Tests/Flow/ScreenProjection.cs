using System.Numerics;
using KORVEN.Engine.Core;
using KORVEN.Engine.Input;

namespace KORVEN.Game.Tests.Flow;

/// <summary>Where a world point lands in the window through the scene's main camera.</summary>
internal static class ScreenProjection
{
    /// <summary>Window pixels (x right, y down) and whether the point lies in front of the camera.</summary>
    public static (Vector2 Pixel, bool InFront) Project(GameHost host, Vector3 world)
    {
        var cam = host.Scenes.MainCamera!;
        var screen = host.GetSystem<InputSystem>().ScreenSize;
        var rotation = cam.Transform.Rotation;
        var v = world - cam.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var depth = Vector3.Dot(v, forward);
        var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var x = Vector3.Dot(v, right) / (depth * tan * screen.X / screen.Y);
        var y = Vector3.Dot(v, up) / (depth * tan);
        return (new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y), depth > 0f);
    }
}
