namespace KORVEN.Engine.Rendering;

/// <summary>A flat tinted quad (of <see cref="Size"/> world units) facing along the object's up axis.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Color Color { get; set; } = Color.White;
    public System.Numerics.Vector2 Size { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Name of a sprite shape the window knows ("Circle", "Square", "Ring"); solid square when empty.</summary>
    public string Sprite { get; set; } = "Circle";
}
