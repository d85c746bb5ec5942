/*
 * Holds a colour as four floats and converts it to and from bytes, hex text and a few names.
 * Blending and scaling work on the floats without limiting the channels, so a result may leave
 * 0..1 until ToBytes clamps it. Text comes in through TryParseHtml, which sends "#" forms to digit
 * parsing and the rest to TryNamed; FromHex wraps it for callers that need a colour whatever the
 * input. Going out, ToHex and ToString build on ToBytes, so they carry only 8 bits a channel.
 */
using System.Globalization;
using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>A colour with float channels in 0..1 (straight alpha). Free of any drawing library so content and tests can use it headless.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0);
    public static readonly Rgba Green = new(0, 1, 0);
    public static readonly Rgba Blue = new(0, 0, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f);
    public static readonly Rgba Cyan = new(0, 1, 1);
    public static readonly Rgba Magenta = new(1, 0, 1);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales brightness only: alpha is kept, unlike the colour-by-colour product, which multiplies
    /// it too.
    /// </summary>
    public static Rgba operator *(Rgba a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    public Vector3 ToVector3() => new(R, G, B);
    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.2 gives 306 and is cut to
    /// 255.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Channels as bytes, clamped: R, G, B, A.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (Byte(R), Byte(G), Byte(B), Byte(A));

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        // Alpha is written only when its byte is below 255, so opaque colours keep the six-digit
        // form; both forms parse back through TryParseHtml.
        return a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    /// <summary>Parses "#RRGGBB" (or any form <see cref="TryParseHtml"/> takes); a bad value logs a warning and gives magenta, which stands out on screen.</summary>
    public static Rgba FromHex(string hex)
    {
        if (TryParseHtml(hex, out var c))
            return c;
        Log.Warning($"Not a colour: \"{hex}\" (expected #RRGGBB); using magenta");
        return Magenta;
    }

    /// <summary>Accepts "#RGB", "#RRGGBB", "#RRGGBBAA" and a few colour names; anything else fails.</summary>
    public static bool TryParseHtml(string? text, out Rgba color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var s = text.Trim();
        // Text that is not blank keeps at least one character after trimming, so index 0 exists.
        if (s[0] != '#')
            return TryNamed(s, out color);
        var hex = s[1..];
        if (hex.Length is not (3 or 6 or 8))
            return false;
        // Checking the digits first means the parses below cannot throw.
        foreach (var ch in hex)
            if (!char.IsAsciiHexDigit(ch))
                return false;
        if (hex.Length == 3)
        {
            // Times 17 doubles the digit: 8 becomes 136, which is 0x88, and F becomes 255.
            int Nib(int i) => int.Parse(hex.AsSpan(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * 17;
            color = FromBytes((byte)Nib(0), (byte)Nib(1), (byte)Nib(2));
            return true;
        }
        byte Pair(int i) => byte.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        color = FromBytes(Pair(0), Pair(2), Pair(4), hex.Length == 8 ? Pair(6) : (byte)255);
        return true;
    }

    static bool TryNamed(string name, out Rgba color)
    {
        color = name.ToLowerInvariant() switch
        {
            "red" => Red,
            "white" => White,
            "black" => Black,
            "yellow" => Yellow,
            "green" => Green,
            "blue" => Blue,
            "cyan" => Cyan,
            "magenta" => Magenta,
            "grey" or "gray" => Grey,
            "clear" => Clear,
            _ => new Rgba(float.NaN, 0, 0),
        };
        // NaN in red marks an unknown name, which no listed colour has; the colour is meaningful
        // only when this returns true.
        return !float.IsNaN(color.R);
    }

    public override string ToString() => ToHex();
}
