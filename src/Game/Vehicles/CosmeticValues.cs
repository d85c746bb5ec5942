using System.Globalization;
using System.Text;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The stored colours of the rim decals, the glow and the plate text: six upper-case hexadecimal digits RRGGBB,
/// no "#", no alpha. The garage writes them and both the garage and the driving scene read them through here,
/// so a colour reads the same on the turntable and on the road.
/// </summary>
public static class StoredColor
{
    static readonly HashSet<string> warned = new();

    /// <summary>Each bad value is warned about once a run.</summary>
    internal static void ResetRun() => warned.Clear();

    /// <summary>
    /// RRGGBB of a colour: each channel times 255 to the nearest whole number, an exact half to the even
    /// neighbour (0.5 gives 128, not 127), held to 0..255; a channel that is not a number counts as 0.
    /// </summary>
    public static string Hex(Rgba c) => $"{Channel(c.R):X2}{Channel(c.G):X2}{Channel(c.B):X2}";

    static int Channel(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Round(v * 255f, MidpointRounding.ToEven), 0f, 255f);

    /// <summary>
    /// The stored colour with alpha 1, as "#" and the text read as a colour would be; false, changing nothing,
    /// for an empty entry (never chosen) or one that is not six hex digits (one warning per bad value).
    /// </summary>
    public static bool TryRead(TextKey key, out Rgba color)
    {
        color = default;
        var stored = key.Get();
        if (stored.Length == 0) return false;
        if (stored.Length == 6 && stored.All(char.IsAsciiHexDigit) && Rgba.TryParseHtml("#" + stored, out color))
            return true;
        if (warned.Add(key.Name + "=" + stored))
            Log.Warning($"Stored \"{key.Name}\" is not a colour (six hex digits RRGGBB): \"{Shorten(stored)}\"; the colour stays as it is");
        return false;
    }

    /// <summary>A stored text fit for one log line: its start only, and anything unprintable as \\uXXXX.</summary>
    internal static string Shorten(string s)
    {
        var b = new StringBuilder();
        foreach (var c in s.Length <= 24 ? s : s[..24])
            b.Append(char.IsControl(c) || char.IsSurrogate(c) || c is '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')
                ? $"\\u{(int)c:X4}" : c.ToString());
        return s.Length <= 24 ? b.ToString() : b + "…";
    }
}

/// <summary>
/// The text plate: at most six characters, each one the plate's font can draw. What is typed is cleaned as it
/// is typed, and a stored text that is longer or holds other characters (an edited save) is shown cut and
/// cleaned, so the plate never turns into a line of tiny glyphs or question marks.
/// </summary>
public static class PlateText
{
    public const int MaxLength = 6;

    /// <summary>A character the plate keeps: printable, and in the plate font's set.</summary>
    public static bool Keeps(char c) => TextLabel3D.CanDraw(c);

    /// <summary>The characters the plate keeps, the first six of them.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(MaxLength);
        foreach (var c in text)
        {
            if (!Keeps(c)) continue;
            b.Append(c);
            if (b.Length == MaxLength) break;
        }
        return b.ToString();
    }

    /// <summary>The stored plate of a vehicle as it is shown; a stored text that needed cleaning is noted once.</summary>
    public static string Shown(int vehicle)
    {
        var key = SaveKeys.Textcar[vehicle];
        var stored = key.Get();
        var shown = Clean(stored);
        if (shown != stored && warned.Add(key.Name + "=" + stored))
            Log.Warning($"Stored \"{key.Name}\" is not a plate of up to {MaxLength.ToString(CultureInfo.InvariantCulture)} plain characters " +
                $"({stored.Length.ToString(CultureInfo.InvariantCulture)} characters: \"{StoredColor.Shorten(stored)}\"); showing \"{shown}\"");
        return shown;
    }

    static readonly HashSet<string> warned = new();

    /// <summary>Each bad plate is warned about once a run.</summary>
    internal static void ResetRun() => warned.Clear();
}
