using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Rendering.Ui;

/// <summary>
/// The game's font, DejaVu Sans regular and bold, rasterised at the exact pixel sizes the UI asks for, so
/// text is sharp at every window size (no scaled bitmap, no pixel font). Sizes are made on first use and
/// the least recently used are dropped when many have been made (a window being resized).
/// <para>
/// A size costs 2–15 ms to make, nearly all of it drawing the glyphs and packing them into one image, which
/// needs no graphics context. <see cref="Prefetch"/> does that part on a worker, for sizes a screen is about
/// to show, so that the first frame only uploads the image. Everything here is called by the thread that
/// runs the engine; only the glyph drawing runs elsewhere.
/// </para>
/// </summary>
internal static unsafe class UiFonts
{
    const int MaxFonts = 24;
    // Room around each glyph in the atlas, so that bilinear sampling at a fractional position never picks up
    // a neighbour.
    const int GlyphPadding = 4;

    sealed class Entry
    {
        public Font Font;
        public long LastUsed;
        public bool Owned;
    }

    /// <summary>A size's glyphs, drawn and packed into an atlas image: all of a font but its texture.</summary>
    sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public int Px;
        public Raylib_cs.Image Atlas;

        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Atlas);
        }
    }

    static readonly Dictionary<(bool Bold, int Px), Entry> fonts = new();
    static readonly Dictionary<(bool Bold, int Px), Task<Rasterised?>> preparing = new();
    static readonly HashSet<string> missing = new();
    static readonly int[] codepoints = Codepoints();
    static long uses;

    public static string RegularPath => Path.Combine(App.AssetsDir, "fonts", "DejaVuSans.ttf");
    public static string BoldPath => Path.Combine(App.AssetsDir, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Latin letters with accents, and the few symbols the game's texts use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange("…•×€–—‘’“”°←→↑↓✓★™".Select(ch => (int)ch));
        return list.ToArray();
    }

    /// <summary>The characters every size holds, in the order of its glyphs.</summary>
    internal static ReadOnlySpan<int> CodepointsInUse => codepoints;

    static int PixelsOf(float pixels) => Math.Clamp((int)MathF.Round(pixels), 6, 200);

    /// <summary>Starts drawing a size's glyphs on a worker, unless the size is made or on its way.</summary>
    public static void Prefetch(bool bold, float pixels)
    {
        var key = (bold, PixelsOf(pixels));
        if (fonts.ContainsKey(key) || preparing.ContainsKey(key)) return;
        var path = bold ? BoldPath : RegularPath;
        if (!File.Exists(path)) return;
        preparing[key] = Task.Run(() => Rasterise(path, key.Item2));
    }

    /// <summary>Whether a size's glyphs are being drawn on a worker and not yet taken.</summary>
    internal static bool IsPreparing(bool bold, float pixels) => preparing.ContainsKey((bold, PixelsOf(pixels)));

    /// <summary>Draws a size's glyphs and packs them; any thread. Null when the file is no font.</summary>
    static Rasterised? Rasterise(string path, int px)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, px, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, GlyphPadding, 0);
            // Each glyph keeps its own image cut from the atlas, as a font loaded in one call does, so the font
            // frees like any other.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Rasterised { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Px = px, Atlas = atlas };
        }
    }

    /// <summary>The font of drawn glyphs, with its texture made now; the thread with the graphics context only.</summary>
    static Font Upload(Rasterised r)
    {
        var font = new Font
        {
            BaseSize = r.Px, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        return font;
    }

    public static Font Get(bool bold, float pixels)
    {
        var px = PixelsOf(pixels);
        uses++;
        if (fonts.TryGetValue((bold, px), out var e))
        {
            e.LastUsed = uses;
            return e.Font;
        }
        if (fonts.Count >= MaxFonts) EvictOldest();
        var path = bold ? BoldPath : RegularPath;
        Rasterised? glyphs = null;
        if (preparing.Remove((bold, px), out var pending))
            glyphs = pending.GetAwaiter().GetResult();
        else if (File.Exists(path))
            glyphs = Rasterise(path, px);
        if (glyphs == null && missing.Add(path))
            Log.Error(File.Exists(path)
                ? $"The UI font {path} cannot be read as a font; text falls back to the built-in font"
                : $"The UI font is missing at {path}; text falls back to the built-in font");

        var font = Raylib.GetFontDefault();
        var owned = false;
        if (glyphs != null)
        {
            font = Upload(glyphs);
            owned = Raylib.IsFontValid(font);
            if (owned) Raylib.SetTextureFilter(font.Texture, FilterFor(px));
            else
            {
                Raylib.UnloadFont(font);
                font = Raylib.GetFontDefault();
            }
        }
        fonts[(bold, px)] = new Entry { Font = font, LastUsed = uses, Owned = owned };
        return font;
    }

    /// <summary>
    /// Text is drawn at its size's own pixel size and at whole pixels, so each glyph's texels land one to one on the
    /// screen's pixels and the nearest texel is exactly what smooth filtering gives there, at a quarter of the
    /// fetches. A size past the range made (text drawn larger or smaller than any font) is scaled and stays smooth.
    /// </summary>
    static TextureFilter FilterFor(int px) => px > 6 && px < 200 && !smoothAlways ? TextureFilter.Point : TextureFilter.Bilinear;

    static bool smoothAlways;

    /// <summary>Every size filtered smoothly, as text was drawn before (to compare the two); applies to the sizes made already too.</summary>
    internal static bool SmoothAlways
    {
        get => smoothAlways;
        set
        {
            smoothAlways = value;
            foreach (var (key, e) in fonts)
                if (e.Owned) Raylib.SetTextureFilter(e.Font.Texture, FilterFor(key.Px));
        }
    }

    static void EvictOldest()
    {
        var oldest = fonts.MinBy(kv => kv.Value.LastUsed);
        if (oldest.Value.Owned) Raylib.UnloadFont(oldest.Value.Font);
        fonts.Remove(oldest.Key);
    }

    /// <summary>Advance width of a string in pixels (no spacing between glyphs beyond the font's own).</summary>
    public static float Width(string text, bool bold, float pixels)
    {
        if (text.Length == 0) return 0;
        var font = Get(bold, pixels);
        return Raylib.MeasureTextEx(font, text, MathF.Round(pixels), 0).X;
    }

    public static void Draw(string text, bool bold, float pixels, Vector2 topLeft, UiColor color)
    {
        if (text.Length == 0 || color.A == 0) return;
        var font = Get(bold, pixels);
        UiShaders.Textured();
        // Sampled one to one at the nearest texel, the padding round each glyph in the atlas is clear and blends
        // nothing: each glyph's quad is cut to its own box, which leaves out about half of the pixels text covers.
        if (FilterFor(PixelsOf(pixels)) == TextureFilter.Point) font.GlyphPadding = 0;
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        Raylib.DrawTextEx(font, text, pos, MathF.Round(pixels), 0, UiPainter.ToRaylib(color));
    }

    public static void Unload()
    {
        foreach (var e in fonts.Values)
            if (e.Owned) Raylib.UnloadFont(e.Font);
        fonts.Clear();
        foreach (var pending in preparing.Values)
            pending.GetAwaiter().GetResult()?.Free();
        preparing.Clear();
    }
}
