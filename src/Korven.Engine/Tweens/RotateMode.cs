namespace KORVEN.Engine.Tweens;

/// <summary>How a rotation tween reads its Euler angles (degrees).</summary>
public enum RotateMode
{
    /// <summary>To the given orientation by the shortest way.</summary>
    Fast,

    /// <summary>To the given angles, interpolating each angle, so turns beyond 360 degrees are kept.</summary>
    FastBeyond360,

    /// <summary>Adds the angles about the world axes to the starting rotation.</summary>
    WorldAxisAdd,

    /// <summary>Adds the angles about the object's own axes to the starting rotation.</summary>
    LocalAxisAdd,
}
