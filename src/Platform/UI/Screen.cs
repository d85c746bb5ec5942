using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// The size of the drawing surface in pixels. The window host sets it every frame (and on resize);
/// the headless host keeps the reference size, so layouts and hit tests match a 1280×720 window.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Bumped whenever the size changes, so cached layouts know they are stale.</summary>
    public static int Version { get; private set; }

    public static void Set(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"Ignoring a screen size of {width}×{height}: both sides must be positive");
            return;
        }
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    public static void Reset() => Set(DefaultWidth, DefaultHeight);
}
