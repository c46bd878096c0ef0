/*
 * Loads a regular and a bold font from a folder into glyph textures and keeps them until Dispose
 * unloads both. Load is the only way in, and it throws if a file is missing or yields no glyphs.
 * It needs a live raylib window, since the glyphs go into GPU textures.
 */
using Raylib_cs;

namespace KORVEN.Desktop.Ui;

/// <summary>The bundled fonts (DejaVu Sans, licence in Assets/Fonts/LICENSE), rasterised once at a large size and filtered.</summary>
public sealed class FontSet : IDisposable
{
    /// <summary>
    /// Glyph height in pixels in the texture; text drawn at 36 is sampled at half scale.
    /// </summary>
    public const int BakeSize = 72;

    private FontSet(Font regular, Font bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public static FontSet Load(string folder)
    {
        return new FontSet(LoadOne(Path.Combine(folder, "DejaVuSans.ttf")), LoadOne(Path.Combine(folder, "DejaVuSans-Bold.ttf")));
    }

    private static Font LoadOne(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Font '{Path.GetFileName(path)}' is missing from '{Path.GetDirectoryName(path)}'.", path);
        // Null with a count of 0 asks raylib for its default character set.
        var font = Raylib.LoadFontEx(path, BakeSize, null!, 0);
        if (font.GlyphCount == 0) throw new InvalidOperationException($"Font '{path}' could not be read.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}
