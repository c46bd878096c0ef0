namespace KORVEN.Engine.Cameras;

public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera shows at once.</summary>
    Cut,

    /// <summary>Slow, fast, slow (smoothstep).</summary>
    EaseInOut,

    /// <summary>Slow start (quadratic).</summary>
    EaseIn,

    /// <summary>Slow end (quadratic).</summary>
    EaseOut,

    Linear,
}
