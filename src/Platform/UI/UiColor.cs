using System.Globalization;

namespace Trailbreaker.Platform.UI;

/// <summary>
/// An sRGB colour with alpha, 0–255 per channel. The UI keeps its own colour so that layouts, rich text and
/// tests need no graphics library; the renderer converts it when it draws.
/// </summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    /// <summary>From 0–1 floats (clamped).</summary>
    public static UiColor FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public float Af => A / 255f;

    public UiColor WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies the alpha (canvas-group fades).</summary>
    public UiColor Fade(float factor) => this with { A = ToByte(Af * factor) };

    /// <summary>Mixes towards another colour, t = 0 keeps this one; alpha is mixed too.</summary>
    public UiColor Lerp(UiColor to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new((byte)(R + (to.R - R) * t), (byte)(G + (to.G - G) * t), (byte)(B + (to.B - B) * t), (byte)(A + (to.A - A) * t));
    }

    public UiColor Lighten(float t) => Lerp(White with { A = A }, t);
    public UiColor Darken(float t) => Lerp(Black with { A = A }, t);

    /// <summary>The grey of the same brightness (disabled controls), alpha kept.</summary>
    public UiColor Greyed()
    {
        var l = (byte)Math.Clamp(0.299f * R + 0.587f * G + 0.114f * B, 0, 255);
        return new(l, l, l, A);
    }

    public string ToHex() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";

    public override string ToString() => ToHex();

    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (case-insensitive). False for anything else.
    /// </summary>
    public static bool TryParse(string? text, out UiColor color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] == '#')
        {
            var hex = s.AsSpan(1);
            if (hex.Length == 3 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v3))
            {
                color = new((byte)(((v3 >> 8) & 0xF) * 17), (byte)(((v3 >> 4) & 0xF) * 17), (byte)((v3 & 0xF) * 17));
                return true;
            }
            if (hex.Length == 6 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v6))
            {
                color = new((byte)(v6 >> 16), (byte)(v6 >> 8), (byte)v6);
                return true;
            }
            if (hex.Length == 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v8))
            {
                color = new((byte)(v8 >> 24), (byte)(v8 >> 16), (byte)(v8 >> 8), (byte)v8);
                return true;
            }
            return false;
        }
        return named.TryGetValue(s, out color);
    }

    public static UiColor Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour (#RRGGBB, #RRGGBBAA or a name)");

    /// <summary>Names that rich text accepts; the usual web meanings.</summary>
    static readonly Dictionary<string, UiColor> named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255),
        ["black"] = new(0, 0, 0),
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 128, 0),
        ["lime"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 255, 0),
        ["cyan"] = new(0, 255, 255),
        ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255),
        ["fuchsia"] = new(255, 0, 255),
        ["orange"] = new(255, 165, 0),
        ["purple"] = new(128, 0, 128),
        ["brown"] = new(165, 42, 42),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["silver"] = new(192, 192, 192),
        ["maroon"] = new(128, 0, 0),
        ["navy"] = new(0, 0, 128),
        ["olive"] = new(128, 128, 0),
        ["teal"] = new(0, 128, 128),
        ["gold"] = new(255, 215, 0),
        ["pink"] = new(255, 192, 203),
        ["clear"] = new(0, 0, 0, 0),
    };
}
