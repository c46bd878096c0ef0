namespace KORVEN.Desktop.Rendering;

/// <summary>Names and fixed traits of the shader kinds.</summary>
public static class ShaderKinds
{
    public const int Count = 7;

    /// <summary>Queues above this are drawn after the opaque ones, back to front, blended.</summary>
    public const int TransparentQueueStart = 2500;

    public static bool TryParse(string? name, out ShaderKind kind)
    {
        switch (name)
        {
            case "Toon": kind = ShaderKind.Toon; return true;
            case "Island": kind = ShaderKind.Island; return true;
            case "Planes": kind = ShaderKind.Planes; return true;
            case "Unlit": kind = ShaderKind.Unlit; return true;
            case "Sprite": kind = ShaderKind.Sprite; return true;
            case "Particles": kind = ShaderKind.Particles; return true;
            default: kind = ShaderKind.Toon; return false;
        }
    }

    /// <summary>Sprites and particles are always blended and never write depth or cast shadows.</summary>
    public static bool AlwaysBlended(ShaderKind kind) => kind is ShaderKind.Sprite or ShaderKind.Particles;

    public static bool DoubleSided(ShaderKind kind) => kind is ShaderKind.Sprite or ShaderKind.Particles or ShaderKind.Planes or ShaderKind.ToonSphere;

    public static string VertexFile(ShaderKind kind) => kind == ShaderKind.ToonSphere ? "sphere.vs" : "scene.vs";

    public static string FragmentFile(ShaderKind kind) => kind switch
    {
        ShaderKind.Toon => "toon.fs",
        ShaderKind.Island => "island.fs",
        ShaderKind.Planes => "planes.fs",
        ShaderKind.Unlit => "unlit.fs",
        ShaderKind.Sprite => "sprite.fs",
        ShaderKind.ToonSphere => "sphere.fs",
        _ => "particles.fs",
    };
}
