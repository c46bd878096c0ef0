using System.Numerics;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Content.Levels;

/// <summary>
/// Where the level-end camera stands: behind and high above the form, far enough that the form's
/// width fits a portrait screen, and looking at a point in front of the form so that the form sits in
/// the upper part of the view, above the victory panel.
/// </summary>
public static class LevelEndFraming
{
    /// <summary>Where the form's centre appears: this part of the half-height above the view's centre.</summary>
    public const float FormHeightOnScreen = 0.64f;

    public static void Place(Transform camera, Vector3 formPosition, Vector2 formSize, float fieldOfView)
    {
        var height = 12f + 1.5f * formSize.Y;
        var back = 6f + 0.6f * formSize.Y;
        camera.Position = formPosition + new Vector3(0f, height, -back);
        // tilt down past the form by the angle that lifts it to its place on screen
        var pitchToForm = MathF.Atan2(height, back);
        var lift = MathF.Atan(FormHeightOnScreen * MathF.Tan(fieldOfView * MathF.PI / 360f));
        var axis = MathF.Min(pitchToForm + lift, MathF.PI / 2f - 0.01f);
        var lookBack = back - height / MathF.Tan(axis);
        camera.LookAt(formPosition - new Vector3(0f, 0f, lookBack));
    }
}
