using System.Runtime.InteropServices;

namespace RoverRocket.Desktop.Rendering;

/// <summary>What the OpenGL driver says of itself; the graphics library offers no call for it, so we ask GL directly.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    // The system's OpenGL library, which the window's context already uses; GL 1.1 entry points are exported by name.
    private static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The current context's renderer name (for example "llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
            {
                continue;
            }
            if (NativeLibrary.TryGetExport(library, "glGetString", out var address))
            {
                var getString = (delegate* unmanaged<uint, byte*>)address;
                var text = getString(GlRenderer);
                return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
            }
        }
        return "";
    }
}
