using Raylib_cs;

namespace KORVEN.Desktop.Rendering;

/// <summary>A depth-only framebuffer the light's view is drawn into.</summary>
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
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            problem = $"the {size}x{size} depth framebuffer is incomplete";
            return null;
        }
        return new ShadowMap(fbo, depth, size);
    }

    public void Dispose()
    {
        // unloading the framebuffer also frees its depth texture
        Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
