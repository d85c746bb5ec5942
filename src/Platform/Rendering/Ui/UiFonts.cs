using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Rendering.Ui;

/// <summary>
/// The game's font, DejaVu Sans regular and bold, rasterised at the exact pixel sizes the UI asks for, so
/// text is sharp at every window size (no scaled bitmap, no pixel font). Sizes are made on first use and
/// the least recently used are dropped when many have been made (a window being resized).
/// </summary>
internal static class UiFonts
{
    const int MaxFonts = 24;

    sealed class Entry
    {
        public Font Font;
        public long LastUsed;
        public bool Owned;
    }

    static readonly Dictionary<(bool Bold, int Px), Entry> fonts = new();
    static readonly HashSet<string> missing = new();
    static int[]? codepoints;
    static long uses;

    public static string RegularPath => Path.Combine(App.AssetsDir, "fonts", "DejaVuSans.ttf");
    public static string BoldPath => Path.Combine(App.AssetsDir, "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Latin letters with accents, and the few symbols the game's texts use.</summary>
    static int[] Codepoints()
    {
        if (codepoints != null) return codepoints;
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange("…•×€–—‘’“”°←→↑↓✓★™".Select(ch => (int)ch));
        return codepoints = list.ToArray();
    }

    public static Font Get(bool bold, float pixels)
    {
        var px = Math.Clamp((int)MathF.Round(pixels), 6, 200);
        uses++;
        if (fonts.TryGetValue((bold, px), out var e))
        {
            e.LastUsed = uses;
            return e.Font;
        }
        if (fonts.Count >= MaxFonts) EvictOldest();
        var path = bold ? BoldPath : RegularPath;
        Font font;
        var owned = false;
        if (File.Exists(path))
        {
            var cps = Codepoints();
            font = Raylib.LoadFontEx(path, px, cps, cps.Length);
            owned = Raylib.IsFontValid(font);
            if (owned) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            if (missing.Add(path)) Log.Error($"The UI font is missing at {path}; text falls back to the built-in font");
            font = Raylib.GetFontDefault();
        }
        if (!owned) font = Raylib.GetFontDefault();
        fonts[(bold, px)] = new Entry { Font = font, LastUsed = uses, Owned = owned };
        return font;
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
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        Raylib.DrawTextEx(font, text, pos, MathF.Round(pixels), 0, UiPainter.ToRaylib(color));
    }

    public static void Unload()
    {
        foreach (var e in fonts.Values)
            if (e.Owned) Raylib.UnloadFont(e.Font);
        fonts.Clear();
    }
}
