using KORVEN.Engine.Mathematics;

namespace KORVEN.Content.Player;

/// <summary>The movement's two designer curves.</summary>
public static class PlayerCurves
{
    /// <summary>
    /// Turn factor by stick deflection: a light touch turns gently so small corrections stay small,
    /// a full push turns at the full rate.
    /// </summary>
    public static AnimationCurve InputToRotation() => new(
        new Keyframe(0f, 0.3f, 0.9f, 0.9f),
        new Keyframe(0.5f, 0.75f, 0.7f, 0.7f),
        new Keyframe(1f, 1f, 0.2f, 0.2f));

    /// <summary>
    /// Speed factor by 1 - facing angle / 180: 0 facing away, 0.5 at a right angle, 1 facing the stick.
    /// Flat at both ends, so a scoop nearly on course keeps nearly full speed and one turning round
    /// barely creeps.
    /// </summary>
    public static AnimationCurve RotationToSpeed() => new(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(0.5f, 0.5f, 1.5f, 1.5f),
        new Keyframe(1f, 1f, 0f, 0f));
}
