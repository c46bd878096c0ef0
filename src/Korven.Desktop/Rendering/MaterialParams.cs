using System.Numerics;
using KORVEN.Engine.Rendering;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// What each shader reads from a material, as the two per-object vectors the shaders take:
/// Island: colour = _BaseColor, params = _SColor (its alpha says how much the shade takes that colour);
/// Planes: colour = _Color, params.x = _Dissolve (shown when the material has none);
/// the others: colour = _Color.
/// </summary>
public static class MaterialParams
{
    public static void Read(ShaderKind kind, Material material, out Vector4 color, out Vector4 parameters)
    {
        var colors = material.Colors;
        parameters = Vector4.Zero;
        switch (kind)
        {
            case ShaderKind.Island:
                color = colors.TryGetValue("_BaseColor", out var b) ? b.ToVector4()
                    : colors.TryGetValue("_Color", out var c0) ? c0.ToVector4() : Vector4.One;
                if (colors.TryGetValue("_SColor", out var s)) parameters = s.ToVector4();
                break;
            case ShaderKind.Planes:
                color = colors.TryGetValue("_Color", out var c1) ? c1.ToVector4() : Vector4.One;
                parameters.X = material.Floats.TryGetValue("_Dissolve", out var d) ? d : 1f;
                break;
            default:
                color = colors.TryGetValue("_Color", out var c2) ? c2.ToVector4() : Vector4.One;
                break;
        }
    }

    /// <summary>Shape code the sprite shader draws: 0 square, 1 circle, 2 ring.</summary>
    public static float SpriteShape(string? sprite) => sprite switch
    {
        "Circle" => 1f,
        "Ring" => 2f,
        _ => 0f,
    };
}
