using System.Numerics;
using Trailbreaker.Platform.Rendering;
using static Trailbreaker.Game.Vehicles.Paint;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The thirteen body skins. The body material multiplies its texture by the body colour, so each skin is drawn
/// in light greys and a few of its own colours: on a white body it shows as painted, on a red one it takes the
/// red. Every face of a body box maps the whole texture, so the patterns are made to read on a door as on a roof.
/// </summary>
internal static class SkinArt
{
    const int Size = 128;

    static readonly Rgba baseColor = new(0.96f, 0.95f, 0.93f);

    public static IReadOnlyList<(string Id, string Title, Texture Art)> Make() =>
    [
        ("Factory", "Factory paint", Draw("Skin Factory", Size, p => Rgba.Lerp(new Rgba(0.9f, 0.9f, 0.89f), baseColor, 0.6f + 0.4f * Noise(p, 4, 3)))),
        ("Woodland", "Woodland camo", Camo("Skin Woodland", ["#4B5A3A", "#6F7D4E", "#3A2F25", "#9AA47A"], 9)),
        ("Desert", "Desert camo", Camo("Skin Desert", ["#C9B48A", "#A8895E", "#7E6646", "#E2D3B0"], 21)),
        ("Stripes", "Racing stripes", Draw("Skin Stripes", Size, p =>
        {
            var c = baseColor;
            var x = MathF.Abs(p.X - 0.5f);
            c = Over(c, Hex("#1E1E1E"), Cover(MathF.Max(x - 0.2f, 0.08f - x)));
            return Over(c, Hex("#E8833A"), Cover(MathF.Abs(x - 0.225f) - 0.012f));
        })),
        ("Flames", "Flames", Draw("Skin Flames", Size, Flames)),
        ("Checks", "Checks", Draw("Skin Checks", Size, p =>
            ((int)(p.X * 8) + (int)(p.Y * 8)) % 2 == 0 ? baseColor : new Rgba(0.2f, 0.2f, 0.2f))),
        ("Mud", "Mud splash", Draw("Skin Mud", Size, MudSplash)),
        ("Number", "Number 7", Draw("Skin Number", Size, p =>
        {
            var c = baseColor;
            c = Over(c, Hex("#1E1E1E"), Cover(Circle(p, new(0.5f, 0.5f), 0.36f)));
            c = Over(c, baseColor, Cover(Circle(p, new(0.5f, 0.5f), 0.31f)));
            return Over(c, Hex("#C8453A"), Cover(MathF.Min(Digit(p, new(0.39f, 0.5f), 0.34f, 0), Digit(p, new(0.61f, 0.5f), 0.34f, 7)), 0.01f));
        })),
        ("Tiger", "Tiger stripes", Draw("Skin Tiger", Size, p =>
        {
            var wave = p.Y * 7 + 0.35f * MathF.Sin(p.X * MathF.PI * 4) + 0.6f * (Noise(p, 4, 5) - 0.5f);
            var band = MathF.Abs(wave - MathF.Round(wave));
            var width = 0.12f + 0.14f * MathF.Abs(MathF.Sin(p.X * MathF.PI * 2 + p.Y * 9));
            return Over(Lerp(Hex("#F2B24A"), baseColor, 0.35f), new Rgba(0.12f, 0.1f, 0.09f), Cover((band - width) / 7, 0.004f));
        })),
        ("Digital", "Digital camo", Draw("Skin Digital", Size, p =>
        {
            int cx = (int)(p.X * 24), cy = (int)(p.Y * 24);
            // Blocks of pixels in clumps: the noise picks the tone, the hash breaks the edges.
            var n = Noise(new Vector2(cx / 24f, cy / 24f), 6, 41) + (Hash(cx, cy, 9) - 0.5f) * 0.18f;
            return n < 0.38f ? Hex("#3C4653") : n < 0.5f ? Hex("#6C7A89") : n < 0.62f ? Hex("#A3AFBD") : baseColor;
        })),
        ("Lightning", "Lightning", Draw("Skin Lightning", Size, p =>
        {
            var zig = 0.5f + 0.12f * (MathF.Abs((p.X * 5) % 2 - 1) * 2 - 1);
            var c = Over(baseColor, Hex("#2F5D3A"), Cover(MathF.Abs(p.Y - zig) - 0.09f));
            return Over(c, Hex("#F2C230"), Cover(MathF.Abs(p.Y - zig) - 0.04f));
        })),
        ("Plate", "Tread plate", Draw("Skin Plate", Size, p =>
        {
            var q = new Vector2(p.X * 8 % 1, p.Y * 8 % 1);
            var odd = ((int)(p.X * 8) + (int)(p.Y * 8)) % 2 == 1;
            var dir = odd ? new Vector2(0.3f, 0.7f) : new Vector2(0.7f, 0.3f);
            var raised = Line(q, new Vector2(0.5f, 0.5f) - dir * 0.5f, new Vector2(0.5f, 0.5f) + dir * 0.5f, 0.16f);
            var shade = 0.72f + 0.08f * Noise(p, 8, 7);
            var c = new Rgba(shade, shade, shade * 1.02f);
            return Over(c, new Rgba(0.93f, 0.93f, 0.95f), Cover(raised, 0.02f));
        })),
        ("Sunset", "Sunset bands", Draw("Skin Sunset", Size, p =>
        {
            ReadOnlySpan<string> bands = ["#F4F1EA", "#F2C230", "#E8833A", "#C8453A", "#5B4636"];
            var y = p.Y * 1.25f - 0.1f;
            if (y < 0.35f) return baseColor;
            var i = Math.Clamp((int)((y - 0.35f) / 0.13f), 0, bands.Length - 1);
            // A thin gap between the bands, as on a painted retro stripe.
            var gap = (y - 0.35f) / 0.13f % 1 > 0.86f;
            return gap ? baseColor : Hex(bands[i]);
        })),
    ];

    static Rgba Lerp(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);

    static Texture Camo(string name, string[] tones, int seed) => Draw(name, Size, p =>
    {
        var c = Hex(tones[3]);
        for (var layer = 0; layer < 3; layer++)
        {
            var n = Noise(p, 3 + layer, seed + layer * 13);
            c = Over(c, Hex(tones[layer]), Cover((0.46f - n) / 6f, 0.004f));
        }
        return c;
    });

    static Rgba Flames(Vector2 p)
    {
        // Tongues licking up from the bottom edge, yellow at the root, orange, then a red outline.
        var lick = 0.62f - 0.22f * MathF.Pow(MathF.Abs(MathF.Sin(p.X * MathF.PI * 3.5f + 0.6f * MathF.Sin(p.X * 11))), 0.6f)
            - 0.1f * Noise(new Vector2(p.X, 0.3f), 8, 17);
        var d = (lick - p.Y) / 3;
        var c = Over(baseColor, Hex("#C8453A"), Cover(d, 0.004f));
        c = Over(c, Hex("#E8833A"), Cover(d + 0.012f, 0.004f));
        return Over(c, Hex("#F2C230"), Cover((lick + 0.2f - p.Y) / 3, 0.004f));
    }

    static Rgba MudSplash(Vector2 p)
    {
        var c = baseColor;
        var mud = Hex("#6B4F3A");
        // Heavier at the bottom (thrown up by the wheels), a few big splats and many drops.
        var low = Math.Clamp((p.Y - 0.55f) * 2.2f, 0f, 1f);
        c = Over(c, mud, Cover((0.5f + low * 0.35f - Noise(p, 5, 77)) / 5, 0.004f) * (0.3f + 0.7f * low));
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector2(Hash(i, 1, 5), 0.3f + 0.7f * Hash(i, 2, 5));
            var r = 0.015f + 0.05f * Hash(i, 3, 5) * Hash(i, 4, 5);
            c = Over(c, mud, Cover(Circle(p, at, r)));
        }
        return c;
    }
}
