using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// An RGBA image on the CPU (8 bits a channel, row 0 at the top). Changing pixels bumps <see cref="Version"/>
/// and the renderer re-uploads. Textures are generated in code; see the static generators.
/// </summary>
public sealed class Texture
{
    byte[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        pixels = new byte[Width * Height * 4];
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Version { get; private set; }

    /// <summary>Bilinear filtering with mipmaps when true; crisp texels (pixel patterns) when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Tiles beyond 0..1 UVs when true; clamps to the edge (decals, text) when false.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>The raw RGBA bytes, row by row from the top. Call <see cref="MarkChanged"/> after editing in place.</summary>
    public byte[] Pixels => pixels;

    public void MarkChanged() => Version++;

    int opaqueVersion = -1;
    bool opaque;

    /// <summary>True when every pixel has full alpha (worked out once a version): such a texture never needs cutting out.</summary>
    internal bool FullyOpaque
    {
        get
        {
            if (opaqueVersion != Version)
            {
                opaque = true;
                for (var i = 3; i < pixels.Length; i += 4)
                    if (pixels[i] != 255) { opaque = false; break; }
                opaqueVersion = Version;
            }
            return opaque;
        }
    }

    public Rgba GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Rgba.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets one pixel; call <see cref="MarkChanged"/> when done (many pixels, one upload).</summary>
    public void SetPixel(int x, int y, Rgba c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    /// <summary>Replaces every pixel (row by row from the top). A wrong count is refused with a warning.</summary>
    public bool SetPixels(ReadOnlySpan<Rgba> colors)
    {
        if (colors.Length != Width * Height)
        {
            Log.Warning($"Texture {Name}: {colors.Length} pixels given for {Width}×{Height}; unchanged");
            return false;
        }
        for (var i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            pixels[i * 4] = r; pixels[i * 4 + 1] = g; pixels[i * 4 + 2] = b; pixels[i * 4 + 3] = a;
        }
        MarkChanged();
        return true;
    }

    /// <summary>Replaces the image with one of another size.</summary>
    public void SetPixels(int width, int height, ReadOnlySpan<Rgba> colors)
    {
        if (width < 1 || height < 1 || colors.Length != width * height)
        {
            Log.Warning($"Texture {Name}: {colors.Length} pixels do not make {width}×{height}; unchanged");
            return;
        }
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        SetPixels(colors);
    }

    /// <summary>Fills every pixel from a function of (x, y).</summary>
    public Texture Fill(Func<int, int, Rgba> at)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SetPixel(x, y, at(x, y));
        MarkChanged();
        return this;
    }

    public static Texture Solid(Rgba color, int size = 4) =>
        new Texture(size, size, "Solid " + color.ToHex()).Fill((_, _) => color);

    /// <summary>A checker of <paramref name="cells"/>×<paramref name="cells"/> squares (finish lines, start pads).</summary>
    public static Texture Checker(Rgba a, Rgba b, int cells = 8, int size = 64)
    {
        cells = Math.Max(1, cells);
        var t = new Texture(size, size, "Checker") { Smooth = false };
        return t.Fill((x, y) => ((x * cells / t.Width) + (y * cells / t.Height)) % 2 == 0 ? a : b);
    }

    /// <summary>Bands of colours across the image, <paramref name="vertical"/> for bands side by side (flags).</summary>
    public static Texture Stripes(IReadOnlyList<Rgba> colors, bool vertical = false, int size = 64)
    {
        if (colors.Count == 0)
            colors = [Rgba.White];
        var t = new Texture(size, size, "Stripes") { Smooth = false, Repeat = false };
        return t.Fill((x, y) => colors[Math.Min(colors.Count - 1, (vertical ? x : y) * colors.Count / size)]);
    }

    /// <summary>A colour fade from <paramref name="top"/> to <paramref name="bottom"/> (or left to right).</summary>
    public static Texture Gradient(Rgba top, Rgba bottom, bool horizontal = false, int size = 64)
    {
        var t = new Texture(horizontal ? size : 4, horizontal ? 4 : size, "Gradient") { Repeat = false };
        return t.Fill((x, y) => Rgba.Lerp(top, bottom, horizontal ? x / (float)(size - 1) : y / (float)(size - 1)));
    }

    /// <summary>
    /// Tiling grain between two colours: fractal value noise with <paramref name="scale"/> cells across and a
    /// fine speckle on top; dirt, mud, grass, gravel. The same seed gives the same image.
    /// </summary>
    public static Texture Noise(Rgba dark, Rgba light, int size = 128, float scale = 8f, int seed = 1, float speckle = 0.15f)
    {
        var t = new Texture(size, size, "Noise");
        var s = Math.Max(1, (int)scale);
        return t.Fill((x, y) =>
        {
            float u = x / (float)size, v = y / (float)size;
            var n = 0f;
            var amp = 0.5f;
            var norm = 0f;
            for (var o = 0; o < 4; o++)
            {
                n += amp * TileNoise(u, v, s << o, seed + o * 101);
                norm += amp;
                amp *= 0.5f;
            }
            n /= norm;
            n += (Hash(x, y, seed * 7 + 3) - 0.5f) * speckle;
            return Rgba.Lerp(dark, light, Math.Clamp(n, 0f, 1f));
        });
    }

    /// <summary>A round spot fading from white in the middle to clear at the rim (particles, glows).</summary>
    public static Texture SoftDot(int size = 32)
    {
        var t = new Texture(size, size, "SoftDot") { Repeat = false };
        return t.Fill((x, y) =>
        {
            var dx = (x + 0.5f) / size * 2 - 1;
            var dy = (y + 0.5f) / size * 2 - 1;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = Math.Clamp(1 - r, 0f, 1f);
            return new Rgba(1, 1, 1, a * a * (3 - 2 * a));
        });
    }

    // Value noise on a grid of `cells` that wraps, so the texture tiles without a seam.
    static float TileNoise(float u, float v, int cells, int seed)
    {
        var x = u * cells;
        var y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int i) => ((i % cells) + cells) % cells;
        var a = Hash(Wrap(x0), Wrap(y0), seed);
        var b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        var c = Hash(Wrap(x0), Wrap(y0 + 1), seed);
        var d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
