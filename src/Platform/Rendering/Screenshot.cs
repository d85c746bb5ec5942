/*
 * Reads the current framebuffer back through raylib and writes it to disk in one blocking call, so
 * it must run on the thread that owns the window's graphics context.
 */
using Raylib_cs;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>Saves what is on screen now as a PNG at exactly the given path (the folder is created).</summary>
public static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            // A root path such as "/" has no directory part and gives null, so nothing is created.
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            // The pixels are unmanaged memory the garbage collector does not free, so they are
            // released before the result is checked.
            Raylib.UnloadImage(image);
            if (!ok)
                Log.Error($"Could not write the screenshot {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
