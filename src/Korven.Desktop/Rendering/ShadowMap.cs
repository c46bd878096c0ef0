using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>
/// A depth-only framebuffer the light's view is drawn into. Its texture compares and filters in the
/// sampler (sampler2DShadow, linear): one lookup gives four texels' smoothed comparison, which the
/// lit shaders' soft-shadow filter is built from.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint fbo, uint depth, int size)
    {
        Framebuffer = fbo;
        DepthTexture = depth;
        Size = size;
    }

    public uint Framebuffer { get; }
    public uint DepthTexture { get; }
    public int Size { get; }

    /// <summary>Null (and a reason) when the driver cannot make a complete depth framebuffer.</summary>
    public static ShadowMap? Create(int size, out string? problem)
    {
        problem = null;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { problem = "no framebuffer objects"; return null; }
        Rlgl.EnableFramebuffer(fbo);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete && !CompareInSampler(depth))
        {
            Rlgl.UnloadFramebuffer(fbo);
            problem = "the driver's depth textures cannot compare in the sampler (glTexParameteri is missing)";
            return null;
        }
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            problem = $"the {size}x{size} depth framebuffer is incomplete";
            return null;
        }
        return new ShadowMap(fbo, depth, size);
    }

    private const uint GlTextureMagFilter = 0x2800;
    private const uint GlTextureMinFilter = 0x2801;
    private const uint GlTextureWrapS = 0x2802;
    private const uint GlTextureWrapT = 0x2803;
    private const uint GlTextureCompareMode = 0x884C;
    private const uint GlTextureCompareFunc = 0x884D;
    private const int GlLinear = 0x2601;
    private const int GlClampToEdge = 0x812F;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLequal = 0x0203;

    private static bool CompareInSampler(uint depth)
    {
        Rlgl.EnableTexture(depth);
        var ok = Platform.GlExports.TexParameter2D(GlTextureCompareMode, GlCompareRefToTexture)
            && Platform.GlExports.TexParameter2D(GlTextureCompareFunc, GlLequal)
            && Platform.GlExports.TexParameter2D(GlTextureMinFilter, GlLinear)
            && Platform.GlExports.TexParameter2D(GlTextureMagFilter, GlLinear)
            && Platform.GlExports.TexParameter2D(GlTextureWrapS, GlClampToEdge)
            && Platform.GlExports.TexParameter2D(GlTextureWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        return ok;
    }

    public void Dispose()
    {
        // unloading the framebuffer also frees its depth texture
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
