using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Places the light's orthographic box: a sphere around what the camera sees up to the shadow
/// distance, or around the scene's bounds when those are smaller; the box is moved in whole shadow
/// map texels so shadows do not shimmer as the camera moves.
/// </summary>
public static class ShadowFit
{
    /// <summary>How far behind the sphere (towards the light) casters are still caught.</summary>
    public const float CasterReach = 30f;

    /// <summary>How far beyond the sphere (away from the light) receivers still get shadows.</summary>
    public const float ReceiverReach = 20f;

    public static Matrix4x4 Fit(Vector3 lightDirection, Vector3 cameraPosition, Quaternion cameraRotation, float fovY, float aspect,
        float near, float distance, Vector3 sceneMin, Vector3 sceneMax, int mapSize, out float texelWorld, out float depthRange)
    {
        var (center, radius) = FrustumSphere(cameraPosition, cameraRotation, fovY, aspect, near, distance);
        var sceneCenter = (sceneMin + sceneMax) * 0.5f;
        var sceneRadius = (sceneMax - sceneMin).Length() * 0.5f;
        if (sceneRadius > 0 && sceneRadius < radius) { center = sceneCenter; radius = sceneRadius; }
        radius = MathF.Max(radius, 0.5f);

        var f = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);

        texelWorld = 2f * radius / mapSize;
        var cx = MathF.Floor(Vector3.Dot(center, r) / texelWorld) * texelWorld;
        var cy = MathF.Floor(Vector3.Dot(center, u) / texelWorld) * texelWorld;
        var eyeDepth = Vector3.Dot(center, f) - radius - CasterReach;
        var view = new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            0, 0, eyeDepth, 1);
        depthRange = 2f * radius + CasterReach + ReceiverReach;
        return view * ViewMath.Orthographic(cx - radius, cx + radius, cy - radius, cy + radius, 0f, depthRange);
    }

    /// <summary>A sphere holding the camera's view from the near plane out to <paramref name="distance"/>.</summary>
    public static (Vector3 Center, float Radius) FrustumSphere(Vector3 position, Quaternion rotation, float fovY, float aspect, float near, float distance)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var upv = Vector3.Transform(Vector3.UnitY, rotation);
        var t = MathF.Tan(fovY * MathF.PI / 360f);
        Span<Vector3> corners = stackalloc Vector3[8];
        var k = 0;
        foreach (var d in stackalloc[] { near, distance })
        {
            var h = d * t;
            var w = h * aspect;
            var c = position + forward * d;
            corners[k++] = c + right * w + upv * h;
            corners[k++] = c - right * w + upv * h;
            corners[k++] = c + right * w - upv * h;
            corners[k++] = c - right * w - upv * h;
        }
        var center = Vector3.Zero;
        foreach (var c in corners) center += c;
        center /= 8f;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(center, c));
        return (center, radius);
    }
}
