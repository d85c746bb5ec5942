namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// The window as the player wants it: fullscreen or a size, a frame cap, vertical sync. Settings and the
/// command line set these; the window host applies a change at the start of the next frame. Headless they
/// are only kept.
/// </summary>
public static class DisplaySettings
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>The largest window size taken from the command line or the store; the display usually offers less.</summary>
    public const int MaxWidth = 16384, MaxHeight = 16384;

    static bool fullscreen, vsync = true;
    static int width = DefaultWidth, height = DefaultHeight, frameCap;

    /// <summary>Bumped by every change, so the window host knows when to apply them.</summary>
    public static int Version { get; private set; }

    public static bool Fullscreen
    {
        get => fullscreen;
        set { if (fullscreen != value) { fullscreen = value; Version++; } }
    }

    /// <summary>Size of the window when it is not fullscreen, in pixels.</summary>
    public static int Width => width;
    public static int Height => height;

    public static void SetSize(int w, int h)
    {
        w = Math.Max(MinWidth, w);
        h = Math.Max(MinHeight, h);
        if (w == width && h == height) return;
        (width, height) = (w, h);
        Version++;
    }

    /// <summary>Frames per second at most; 0 draws as fast as the machine (or vertical sync) allows.</summary>
    public static int FrameCap
    {
        get => frameCap;
        set { value = Math.Max(0, value); if (frameCap != value) { frameCap = value; Version++; } }
    }

    /// <summary>Waits for the display's refresh before showing a frame (where the driver honours it).</summary>
    public static bool VSync
    {
        get => vsync;
        set { if (vsync != value) { vsync = value; Version++; } }
    }

    public static void Reset()
    {
        fullscreen = false;
        vsync = true;
        width = DefaultWidth;
        height = DefaultHeight;
        frameCap = 0;
        Version++;
    }
}
