using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Camera and light matrices in System.Numerics' row-vector form (v' = v * M).
/// The engine's view is left-handed (Y up, +Z forward, +X right); GL's eye space is right-handed and
/// looks down -Z. <see cref="View"/> flips Z to get there, which mirrors the picture back the right way
/// round (+X on the right) and reverses triangle winding, so meshes are uploaded with two indices
/// swapped (<see cref="MeshChunker"/>) and GL's usual counter-clockwise front faces stay correct.
/// </summary>
public static class ViewMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space of a camera at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view * FlipZ;
    }

    /// <summary>GL perspective: eye space to clip space with depth in [-1, 1].</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>GL orthographic box in eye space, depth in [-1, 1] (eye looks down -Z, so near and far are distances).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2f / (right - left), 0, 0, 0,
            0, 2f / (top - bottom), 0, 0,
            0, 0, -2f / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth in [-1, 1]).</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>The matrix as GL reads it from a uniform (column vectors).</summary>
    public static Matrix4x4 ToGl(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
