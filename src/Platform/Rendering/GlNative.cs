using System.Runtime.InteropServices;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// The system's GL library, held open for the whole process, and the calls the drawing library does not pass on:
/// the renderer's name (to pick a profile), glFlush (to hand queued work to a software rasteriser's threads
/// early) and the address of any GL entry point. Where the library cannot be found these quietly do nothing.
/// <para>
/// Holding the library is what keeps a failed window start from crashing: the window layer unloads its GL
/// library when a window closes, but the drawing library keeps the entry points it looked up for that window and
/// calls some of them again while a later window fails to open. Held here, they still lead into the library
/// (which does nothing without a current context) instead of into memory that is no longer mapped.
/// </para>
/// The renderer's name and glFlush need the current context, so they are for the window host's thread.
/// </summary>
internal static unsafe class GlNative
{
    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    static bool tried;
    static delegate* unmanaged<uint, byte*> getString;
    static delegate* unmanaged<void> flush;
    static delegate* unmanaged<byte*, void*> getProcAddress;

    /// <summary>Loads the GL library once and keeps it for the rest of the process; true when it is there.</summary>
    public static bool Hold()
    {
        Load();
        return getString != null;
    }

    static void Load()
    {
        if (tried) return;
        tried = true;
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            // Never freed: see the class summary.
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glGetString", out var gs))
                getString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl))
                flush = (delegate* unmanaged<void>)fl;
            if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gp))
                getProcAddress = (delegate* unmanaged<byte*, void*>)gp;
            if (getString != null) return;
        }
    }

    /// <summary>
    /// The address of a GL entry point, valid with or without a current context (GLX only; null elsewhere, or
    /// where the name is unknown). Without a context such an entry point does nothing.
    /// </summary>
    public static void* ProcAddress(byte* name)
    {
        Load();
        return getProcAddress == null ? null : getProcAddress(name);
    }

    public static bool HasProcAddress
    {
        get
        {
            Load();
            return getProcAddress != null;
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
