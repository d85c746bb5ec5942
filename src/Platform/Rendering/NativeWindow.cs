using System.Runtime.InteropServices;
using Raylib_cs;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Opens the drawing library's window. Every window of the process is opened here, the game's and the tests',
/// so that a window that cannot be opened is an answer (false) and never a crash.
/// <para>
/// The drawing library does not stop when its window layer fails to start (no display, or, on a busy machine, a
/// display connection that fails now and then): it goes on to make its GL buffers and textures through the GL
/// entry points it holds. Before the first window of a process those are empty; after a window has closed they are
/// that window's, in a GL library the window layer unloaded when it closed. Either way the thread jumps to an address
/// with nothing behind it (a segmentation fault with the instruction pointer on the faulting address). So, once,
/// before the first window: the GL library is held for good (<see cref="GlNative.Hold"/>) and the entry points are
/// filled with that library's own, which do nothing while no context is current. A failed start then just returns,
/// and it is tried again after a short pause; a later attempt finds the display answering.
/// </para>
/// </summary>
public static unsafe class NativeWindow
{
    /// <summary>Attempts before giving up; the pauses between them double from 100 ms (1.5 s in all).</summary>
    public const int Attempts = 5;

    /// <summary>The first pause between attempts, in ms (a test shortens it).</summary>
    internal static int FirstPauseMs { get; set; } = 100;

    static bool prepared;
    static readonly byte* standInVersion = (byte*)Marshal.StringToHGlobalAnsi("3.3");

    /// <summary>The drawing library's log level (it has no getter): what is set again after the preparation's silence.</summary>
    public static TraceLogLevel LogLevel { get; set; } = TraceLogLevel.Warning;

    /// <summary>Opens the window with the given flags; false (after an error line) when every attempt failed.</summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags = 0)
    {
        Prepare();
        for (var attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady())
            {
                if (attempt > 1) Raylib.SetTraceLogLevel(LogLevel);
                return true;
            }
            // What the failed start made (the default buffers and font, on no GL at all) goes with it.
            Raylib.CloseWindow();
            // The library's own lines said what failed the first time; the retries say it again ten lines each.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            if (attempt == Attempts)
            {
                Raylib.SetTraceLogLevel(LogLevel);
                Log.Error($"The window could not be opened ({Attempts} attempts)");
                return false;
            }
            // Info, not a warning: the display's hiccup is the machine's, and the next attempt is the answer.
            Log.Info($"The window could not be opened (attempt {attempt} of {Attempts}); trying again");
            Thread.Sleep(FirstPauseMs << (attempt - 1));
        }
    }

    /// <summary>Holds the GL library and fills the drawing library's empty entry points; once, before the first window.</summary>
    internal static void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (!GlNative.Hold() || !GlNative.HasProcAddress) return;
        // The loader reads the GL version first and loads nothing without one, and with no context there is none:
        // a stand-in answers "3.3", the version the drawing library is built for. Its count of extensions needs a
        // context too and comes out empty, which it reports as a warning that means nothing here.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Rlgl.LoadExtensions((void*)(delegate* unmanaged<byte*, void*>)&EntryPoint);
        Raylib.SetTraceLogLevel(LogLevel);
    }

    [UnmanagedCallersOnly]
    static void* EntryPoint(byte* name) =>
        MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name).SequenceEqual("glGetString"u8)
            ? (delegate* unmanaged<uint, byte*>)&StandInGetString
            : GlNative.ProcAddress(name);

    /// <summary>Replaced by the real one when a window opens; only the loader reads it.</summary>
    [UnmanagedCallersOnly]
    static byte* StandInGetString(uint name) => standInVersion;
}
