using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// Small drawing helpers for the cosmetic art: shapes as coverage functions of a point in 0..1 texture space
/// (x right, y down), edges softened over about a texel so the decals do not fizz when they turn.
/// </summary>
internal static class Paint
{
    /// <summary>A texture drawn from a colour function of the point's texture coordinates (the texel's centre).</summary>
    public static Texture Draw(string name, int size, Func<Vector2, Rgba> at, bool repeat = true)
    {
        var t = new Texture(size, size, name) { Repeat = repeat };
        return t.Fill((x, y) => at(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)));
    }

    /// <summary>
    /// A <paramref name="width"/>×<paramref name="height"/> texture; the point runs 0..1 down and 0..width/height
    /// across, so a shape drawn round keeps its shape on a wide flag.
    /// </summary>
    public static Texture DrawWide(string name, int width, int height, Func<Vector2, Rgba> at)
    {
        var t = new Texture(width, height, name) { Repeat = false };
        return t.Fill((x, y) => at(new Vector2((x + 0.5f) / height, (y + 0.5f) / height)));
    }

    /// <summary>Coverage 0..1 of a signed distance (negative inside), softened over <paramref name="soft"/>.</summary>
    public static float Cover(float distance, float soft = 0.006f) => Math.Clamp(0.5f - distance / soft, 0f, 1f);

    public static Rgba Over(Rgba under, Rgba over, float cover) =>
        cover <= 0 ? under : Rgba.Lerp(under, over with { A = 1 }, cover * over.A) with { A = Math.Max(under.A, cover * over.A) };

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    /// <summary>Distance to a segment from a to b, less half its width.</summary>
    public static float Line(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2;
    }

    /// <summary>
    /// A star of <paramref name="points"/> points (one pointing up), its notches at <paramref name="inner"/> of the
    /// outer radius: the distance along the ray from the centre to the star's outline.
    /// </summary>
    public static float Star(Vector2 p, Vector2 centre, float outer, float inner = 0.45f, int points = 5)
    {
        var d = p - centre;
        var sector = MathF.PI * 2 / points;
        var f = ((MathF.Atan2(d.X, -d.Y) % sector) + sector) % sector;
        // The angle from the nearest point; the outline runs straight from the point to the notch beside it.
        var theta = MathF.Min(f, sector - f);
        var tip = new Vector2(outer, 0);
        var notch = new Vector2(outer * inner * MathF.Cos(sector / 2), outer * inner * MathF.Sin(sector / 2));
        var edge = notch - tip;
        var ray = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        var reach = Cross(tip, edge) / Cross(ray, edge);
        return d.Length() - reach;
    }

    /// <summary>Fractal value noise that tiles, 0..1.</summary>
    public static float Noise(Vector2 p, int cells, int seed)
    {
        var n = 0f;
        var amp = 0.5f;
        var norm = 0f;
        for (var o = 0; o < 3; o++)
        {
            n += amp * Value(p, cells << o, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
        }
        return n / norm;
    }

    static float Value(Vector2 p, int cells, int seed)
    {
        var x = p.X * cells;
        var y = p.Y * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int W(int i) => ((i % cells) + cells) % cells;
        var a = Hash(W(x0), W(y0), seed);
        var b = Hash(W(x0 + 1), W(y0), seed);
        var c = Hash(W(x0), W(y0 + 1), seed);
        var d = Hash(W(x0 + 1), W(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static Rgba Hex(string hex) => Rgba.FromHex(hex);

    /// <summary>
    /// A digit drawn as seven segments in the box centred on <paramref name="centre"/>, <paramref name="height"/>
    /// tall: the number decals need no font.
    /// </summary>
    public static float Digit(Vector2 p, Vector2 centre, float height, int digit)
    {
        // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
        ReadOnlySpan<byte> masks = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];
        var m = masks[Math.Clamp(digit, 0, 9)];
        var w = height * 0.5f;
        var t = height * 0.14f;
        var h = height / 2;
        var best = float.MaxValue;
        void Seg(int bit, Vector2 a, Vector2 b)
        {
            if ((m & (1 << bit)) != 0) best = MathF.Min(best, Line(p, centre + a, centre + b, t));
        }
        Seg(0, new(-w / 2, -h), new(w / 2, -h));
        Seg(1, new(w / 2, -h), new(w / 2, 0));
        Seg(2, new(w / 2, 0), new(w / 2, h));
        Seg(3, new(-w / 2, h), new(w / 2, h));
        Seg(4, new(-w / 2, 0), new(-w / 2, h));
        Seg(5, new(-w / 2, -h), new(-w / 2, 0));
        Seg(6, new(-w / 2, 0), new(w / 2, 0));
        return best;
    }
}
