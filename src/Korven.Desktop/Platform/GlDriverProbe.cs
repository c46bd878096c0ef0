using System.Runtime.InteropServices;

namespace KORVEN.Desktop.Platform;

/// <summary>
/// Names the OpenGL driver of the current context, to tell a software rasteriser (Mesa's llvmpipe,
/// softpipe, swrast, SwiftShader, Windows' GDI fallback) from a GPU: multisampling there costs as
/// much as drawing the frame again.
/// </summary>
public static class GlDriverProbe
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render" };

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The GL_RENDERER string of the current context; null when it cannot be read.</summary>
    public static string? Renderer()
    {
        if (GlExports.Find("glGetString") is not { } fn) return null;
        var text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GlRenderer);
        return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>Rasterises one sample per pixel from now on in the current context.</summary>
    public static void DisableMultisampling()
    {
        new GlExports().Capability(GlMultisample, false);
    }

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && SoftwareNames.Any(n => renderer.Contains(n, StringComparison.OrdinalIgnoreCase));
}
