using System.Runtime.InteropServices;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// The two OpenGL calls the drawing library does not pass on: the renderer's name (to pick a profile) and
/// glFlush (to hand queued work to a software rasteriser's threads early). They are looked up in the system's
/// GL library, the same one the window's context comes from; where that fails they quietly do nothing.
/// Window host only: both need the current context.
/// </summary>
internal static unsafe class GlNative
{
    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    static bool tried;
    static delegate* unmanaged<uint, byte*> getString;
    static delegate* unmanaged<void> flush;

    static void Load()
    {
        if (tried) return;
        tried = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs))
                getString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl))
                flush = (delegate* unmanaged<void>)fl;
            if (getString != null) return;
        }
    }

    static string? Get(uint what)
    {
        Load();
        if (getString == null) return null;
        var p = getString(what);
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }

    public static string? Renderer => Get(GlRenderer);
    public static string? Vendor => Get(GlVendor);
    public static string? Version => Get(GlVersion);

    public static void Flush()
    {
        Load();
        if (flush != null) flush();
    }
}
