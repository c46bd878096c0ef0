namespace KORVEN.Engine.Tweens;

/// <summary>What a pooled tween drives; decides which fields of <see cref="TweenCore"/> are in use.</summary>
internal enum TweenKind
{
    Float,
    Vector,
    Color,
    MaterialFloat,
    MaterialColor,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    PunchScale,
    Path,
    LocalPath,
    Sequence,
}
