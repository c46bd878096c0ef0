using System.Numerics;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// Which shadow casters outside the view still matter: a caster's shadow is its sphere swept along
/// the light down to the lowest thing in view (the floor), and only a sweep that enters the view can
/// darken anything there. A light near the horizon throws shadows too far to bound: then every
/// caster counts.
/// </summary>
public static class ShadowCull
{
    /// <summary>Lights whose downward part is smaller than this are treated as at the horizon.</summary>
    public const float LowestLight = 0.05f;

    /// <param name="lightDown">Unit direction the light travels in.</param>
    public static bool CanShadowView(in Frustum view, Vector3 lightDown, float floor, Vector3 center, float radius)
    {
        if (lightDown.Y > -LowestLight) return true;
        if (floor == float.MaxValue) return false;
        var reach = MathF.Max(0f, center.Y + radius - floor) / -lightDown.Y;
        return view.IntersectsSwept(center, center + lightDown * reach, radius);
    }
}
