using System.Runtime.InteropServices;

namespace KORVEN.Desktop.Platform;

/// <summary>
/// OpenGL 1.x entry points raylib does not wrap, looked up in the system's GL library. An instance
/// keeps the capability switches it has looked up, so switching every frame allocates nothing.
/// </summary>
public sealed class GlExports
{
    private static readonly string[] Libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void TexParameterInt(uint target, uint name, int value);

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void CapabilityFn(uint cap);

    private const uint GlTexture2D = 0x0DE1;
    private CapabilityFn? _enable, _disable;
    private bool _looked;

    /// <summary>The exported function, or null when no GL library has it.</summary>
    public static IntPtr? Find(string symbol)
    {
        foreach (var name in Libraries)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, symbol, out var fn)) return fn;
        return null;
    }

    /// <summary>glTexParameteri on the 2D texture bound to the active unit; false when GL has no such function.</summary>
    public static bool TexParameter2D(uint name, int value)
    {
        if (Find("glTexParameteri") is not { } fn) return false;
        Marshal.GetDelegateForFunctionPointer<TexParameterInt>(fn)(GlTexture2D, name, value);
        return true;
    }

    /// <summary>glEnable / glDisable of a capability raylib has no switch for; false when GL has no such function.</summary>
    public bool Capability(uint cap, bool on)
    {
        if (!_looked)
        {
            _looked = true;
            if (Find("glEnable") is { } e) _enable = Marshal.GetDelegateForFunctionPointer<CapabilityFn>(e);
            if (Find("glDisable") is { } d) _disable = Marshal.GetDelegateForFunctionPointer<CapabilityFn>(d);
        }
        var fn = on ? _enable : _disable;
        if (fn is null) return false;
        fn(cap);
        return true;
    }
}
