namespace Trailbreaker.Platform.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: an image file, pixels made in code (RGBA, 4 bytes a pixel, rows
/// top first), or a texture the rendering side already has on the GPU. The UI only describes it; the UI
/// renderer uploads files and pixels the first time it draws them and again after <see cref="Touch"/>.
/// </summary>
public sealed class UiPicture
{
    UiPicture(int width, int height) { Width = width; Height = height; }

    public int Width { get; }
    public int Height { get; }
    public string? FilePath { get; private init; }
    public byte[]? Pixels { get; private init; }
    public uint GpuTextureId { get; private init; }

    /// <summary>Bumped by <see cref="Touch"/>: pixels changed and must be uploaded again.</summary>
    public int Version { get; private set; }

    public static UiPicture FromFile(string path) => new(0, 0) { FilePath = path };

    public static UiPicture FromPixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width}×{height} picture needs {Math.Max(0, width * height * 4)} bytes of RGBA, got {rgba.Length}");
        return new UiPicture(width, height) { Pixels = rgba };
    }

    /// <summary>A texture owned by someone else (a render texture of the 3D scene); never unloaded by the UI.</summary>
    public static UiPicture FromGpuTexture(uint textureId, int width, int height) =>
        new(width, height) { GpuTextureId = textureId };

    public void Touch() => Version++;
}
