using System.Runtime.InteropServices;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Rendering.Ui;

namespace Trailbreaker.Platform.Hosting;

public static partial class WindowHost
{
    static bool windowMsaa;
    static string title = "";
    static int appliedDisplay = -1;
    static bool windowLost;

    /// <summary>
    /// Opens the window without multisampling and reads which renderer drives it; false when the window cannot be
    /// opened. It reads no settings: the session may still be starting (and loading them) on another thread.
    /// </summary>
    static bool BeginDisplay(string appName, int width, int height)
    {
        title = appName;
        if (!OpenWindow(false, width, height, vsync: true)) return false;
        renderer = GlNative.Renderer;
        return true;
    }

    static string? renderer;

    /// <summary>
    /// Picks the render profile from the renderer's name, with the session's settings and the command line on
    /// top. Only when the result wants MSAA is the window opened again with it: a software rasteriser never pays
    /// for a multisampled window, and on a graphics card the second opening is quick.
    /// </summary>
    static void FinishDisplay()
    {
        ApplyIcon();
        RenderQuality.Pick(renderer);
        if (RenderQuality.Msaa)
            ReopenWindow(true);
        if (!Raylib.IsWindowReady()) return;
        App.Windowed = true;
        ApplyDisplayChanges();
    }

    static bool OpenWindow(bool msaa) => OpenWindow(msaa, DisplaySettings.Width, DisplaySettings.Height, DisplaySettings.VSync);

    static bool OpenWindow(bool msaa, int width, int height, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!NativeWindow.Open(width, height, title, flags)) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        windowMsaa = msaa;
        appliedDisplay = -1;
        ApplyIcon();
        return true;
    }

    /// <summary>The window icon's pictures, drawn on a worker after the first frame; none until they are taken.</summary>
    static Texture[] icons = [];

    static Task<Texture[]>? iconsDrawn;

    /// <summary>Hands the window its icon once the worker has drawn it; a drawing that failed is said once, and the window keeps the desktop's.</summary>
    static void TakeIcons()
    {
        if (iconsDrawn is not { IsCompleted: true } done) return;
        iconsDrawn = null;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Warning($"The window's icon could not be drawn: {done.Exception?.GetBaseException().Message}");
            return;
        }
        icons = done.Result;
        ApplyIcon();
    }

    /// <summary>
    /// Hands the window its icon at every size drawn; the desktop picks the one each place shows and keeps a copy.
    /// On macOS a window has no icon of its own: the application bundle's is shown.
    /// </summary>
    static unsafe void ApplyIcon()
    {
        if (icons.Length == 0 || OperatingSystem.IsMacOS())
            return;
        var pins = icons.Select(t => GCHandle.Alloc(t.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Length];
            for (var i = 0; i < icons.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Width, Height = icons[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            Raylib.SetWindowIcons(images, icons.Length);
        }
        finally
        {
            foreach (var pin in pins) pin.Free();
        }
    }

    /// <summary>
    /// Multisampling is chosen when a window is made, so turning it on or off makes the window anew. Everything
    /// on the GPU goes with the old context; the renderers make it again on their next frame.
    /// </summary>
    static void ReopenWindow(bool msaa)
    {
        var position = Raylib.GetWindowPosition();
        UiRenderer.Unload();
        SceneRenderer.Unload();
        Raylib.CloseWindow();
        if (!OpenWindow(msaa))
        {
            // Nothing can be drawn any more: end the run the ordinary way, so that the progress is saved.
            windowLost = true;
            App.Quit();
            return;
        }
        Raylib.SetWindowPosition((int)position.X, (int)position.Y);
        Log.Info($"Window made anew with MSAA {(msaa ? "on" : "off")}");
    }

    /// <summary>
    /// A window size no larger than the display the window is on: a window larger than the display ends in an X
    /// error or worse. Said once for each size that had to shrink.
    /// </summary>
    static (int, int) FitToDisplay(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (width <= mw && height <= mh))
            return (width, height);
        var fitted = (Math.Max(DisplaySettings.MinWidth, Math.Min(width, mw)), Math.Max(DisplaySettings.MinHeight, Math.Min(height, mh)));
        if (warnedFit != (width, height))
        {
            warnedFit = (width, height);
            Log.Warning($"A window of {width}x{height} does not fit the display ({mw}x{mh}); it opens at {fitted.Item1}x{fitted.Item2}");
        }
        return fitted;
    }

    static (int, int) warnedFit;

    /// <summary>Applies what changed in the display settings and the render quality since the last frame.</summary>
    static void ApplyDisplayChanges()
    {
        if (RenderQuality.Msaa != windowMsaa)
        {
            ReopenWindow(RenderQuality.Msaa);
            if (!Raylib.IsWindowReady()) return;
            Log.Info($"Render profile {RenderQuality.Describe()}");
        }
        if (appliedDisplay == DisplaySettings.Version)
            return;
        appliedDisplay = DisplaySettings.Version;
        if (DisplaySettings.Fullscreen != Raylib.IsWindowFullscreen())
        {
            if (DisplaySettings.Fullscreen)
            {
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }
            Raylib.ToggleFullscreen();
        }
        var (width, height) = FitToDisplay(DisplaySettings.Width, DisplaySettings.Height);
        if (!Raylib.IsWindowFullscreen() && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height))
            Raylib.SetWindowSize(width, height);
        if (DisplaySettings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(DisplaySettings.FrameCap);
    }
}
