namespace KORVEN.Engine.Cameras;

/// <summary>What a virtual camera asks of the real camera's lens: vertical field of view in degrees and clip planes.</summary>
public readonly record struct LensSettings(float FieldOfView, float NearClip, float FarClip)
{
    public static LensSettings Default => new(60f, 0.3f, 300f);

    public static LensSettings Lerp(LensSettings a, LensSettings b, float t) => new(
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.NearClip + (b.NearClip - a.NearClip) * t,
        a.FarClip + (b.FarClip - a.FarClip) * t);
}
