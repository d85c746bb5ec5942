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

    /// <summary>
    /// Opens the window without multisampling and reads which renderer drives it. It reads no settings: the
    /// session may still be starting (and loading them) on another thread.
    /// </summary>
    static void BeginDisplay(string appName, int width, int height)
    {
        title = appName;
        OpenWindow(false, width, height, vsync: true);
        renderer = GlNative.Renderer;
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
        App.Windowed = true;
        ApplyDisplayChanges();
    }

    static void OpenWindow(bool msaa) => OpenWindow(msaa, DisplaySettings.Width, DisplaySettings.Height, DisplaySettings.VSync);

    static void OpenWindow(bool msaa, int width, int height, bool vsync)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DisplaySettings.MinWidth, DisplaySettings.MinHeight);
        windowMsaa = msaa;
        appliedDisplay = -1;
        ApplyIcon();
    }

    /// <summary>The window icon's pictures, drawn on the session's worker; none until it is joined.</summary>
    static Texture[] icons = [];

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
        OpenWindow(msaa);
        Raylib.SetWindowPosition((int)position.X, (int)position.Y);
        Log.Info($"Window made anew with MSAA {(msaa ? "on" : "off")}");
    }

    /// <summary>Applies what changed in the display settings and the render quality since the last frame.</summary>
    static void ApplyDisplayChanges()
    {
        if (RenderQuality.Msaa != windowMsaa)
        {
            ReopenWindow(RenderQuality.Msaa);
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
        if (!Raylib.IsWindowFullscreen() && (Raylib.GetScreenWidth() != DisplaySettings.Width || Raylib.GetScreenHeight() != DisplaySettings.Height))
            Raylib.SetWindowSize(DisplaySettings.Width, DisplaySettings.Height);
        if (DisplaySettings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(DisplaySettings.FrameCap);
    }
}
