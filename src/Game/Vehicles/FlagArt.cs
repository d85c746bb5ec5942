using System.Numerics;
using Trailbreaker.Platform.Rendering;
using static Trailbreaker.Game.Vehicles.Paint;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The thirteen flags: the game's own trail banners in its earth-and-sunset colours (stripes, crosses, stars,
/// chevrons, emblems). None is the flag of a real country or organisation. The pole is on the left (x = 0), and
/// the cloth is half as wide again as it is tall.
/// </summary>
internal static class FlagArt
{
    const int W = 96, H = 64;
    const float Aspect = (float)W / H;

    static readonly Rgba mud = Hex("#5B4636"), forest = Hex("#2F5D3A"), sand = Hex("#D8C49A"), sunset = Hex("#E8833A"),
        sky = Hex("#7FB3D5"), cream = Hex("#F4F1EA"), night = Hex("#1E2A3A"), gold = Hex("#F2C230"), rust = Hex("#A6452F");

    static readonly Vector2 middle = new(Aspect / 2, 0.5f);

    public static IReadOnlyList<(string Id, string Title, Texture Art)> Make() =>
    [
        ("Trail", "Trail halves", Flag("Flag Trail", p => p.Y < 0.5f ? sunset : sand)),
        ("Tricolour", "Ridge bands", Flag("Flag Tricolour", p =>
        {
            var c = p.X < Aspect / 3 ? forest : p.X < Aspect * 2 / 3 ? sand : mud;
            // A peak on the middle band.
            var peak = 0.3f + MathF.Abs(p.X - Aspect / 2) * 1.6f - p.Y;
            return Over(c, mud, Cover(MathF.Max(peak / 2, p.Y - 0.7f)));
        })),
        ("Cross", "Crossroads", Flag("Flag Cross", p =>
        {
            var d = MathF.Min(MathF.Abs(p.X - Aspect / 2), MathF.Abs(p.Y - 0.5f));
            var c = Over(mud, sky, Cover(d - 0.11f));
            return Over(c, cream, Cover(d - 0.045f));
        })),
        ("Star", "Lone star", Flag("Flag Star", p =>
        {
            // A green field in an orange border, the star in sand.
            var c = Over(forest, sunset, Cover(MathF.Min(MathF.Min(p.Y, 1 - p.Y), MathF.Min(p.X, Aspect - p.X)) - 0.07f));
            return Over(c, sand, Cover(Star(p, middle, 0.32f, 0.42f)));
        })),
        ("Chevron", "Trail marks", Flag("Flag Chevron", p =>
        {
            // Two chevrons pointing on along the trail, as on a waymark.
            var c = mud;
            foreach (var (x, tone) in new[] { (0.5f, sand), (0.95f, gold) })
            {
                var bend = x + 0.3f - MathF.Abs(p.Y - 0.5f) * 0.9f;
                c = Over(c, tone, Cover(MathF.Abs(p.X - bend) - 0.09f) * Cover(MathF.Abs(p.Y - 0.5f) - 0.36f));
            }
            return c;
        })),
        ("Hazard", "Hazard bands", Flag("Flag Hazard", p =>
        {
            var band = (p.X + p.Y) * 4;
            var c = (int)MathF.Floor(band) % 2 == 0 ? sand : mud;
            // A dark stripe down the hoist side, where the cloth meets the pole.
            return Over(c, night, Cover(p.X - 0.16f));
        })),
        ("Finish", "Finish line", Flag("Flag Finish", p =>
            ((int)(p.X * 6) + (int)(p.Y * 6)) % 2 == 0 ? cream : new Rgba(0.1f, 0.1f, 0.1f))),
        ("Dunes", "Dune sunset", Flag("Flag Dunes", p =>
        {
            var c = Rgba.Lerp(sunset, rust, p.Y);
            c = Over(c, gold, Cover(Circle(p, new Vector2(Aspect * 0.62f, 0.5f), 0.2f)));
            var dune = 0.62f + 0.1f * MathF.Sin(p.X * 4.2f + 0.8f);
            c = Over(c, mud, Cover(dune - p.Y));
            return Over(c, sand, Cover(MathF.Abs(p.Y - dune - 0.015f) - 0.012f));
        })),
        ("Peaks", "Twin peaks", Flag("Flag Peaks", p =>
        {
            var c = Rgba.Lerp(sky, cream, p.Y);
            var ridge = MathF.Min(0.3f + MathF.Abs(p.X - 0.5f) * 1.3f, 0.42f + MathF.Abs(p.X - 1.05f) * 1.1f);
            c = Over(c, forest, Cover(ridge - p.Y + 0.0f));
            var snow = MathF.Min(0.3f + MathF.Abs(p.X - 0.5f) * 1.3f, 0.42f + MathF.Abs(p.X - 1.05f) * 1.1f);
            c = Over(c, cream, Cover(p.Y - snow - 0.09f) * Cover(snow - p.Y));
            return Over(c, mud, Cover(0.82f - p.Y));
        })),
        ("Wheel", "Wheel emblem", Flag("Flag Wheel", p =>
        {
            var c = mud;
            var d = Vector2.Distance(p, middle);
            c = Over(c, sand, Cover(MathF.Abs(d - 0.3f) - 0.05f));
            var a = MathF.Atan2(p.Y - 0.5f, p.X - Aspect / 2);
            var spoke = MathF.Abs(MathF.Sin(a * 3)) * d;
            c = Over(c, sand, Cover(spoke - 0.025f) * Cover(d - 0.28f));
            return Over(c, sunset, Cover(d - 0.07f));
        })),
        ("Waves", "River", Flag("Flag Waves", p =>
        {
            var y = p.Y + 0.05f * MathF.Sin(p.X * 12);
            var band = (int)(y * 5);
            return band % 2 == 0 ? sky : (band == 1 ? cream : forest);
        })),
        ("Bordered", "Camp banner", Flag("Flag Bordered", p =>
        {
            var edge = MathF.Min(MathF.Min(p.Y, 1 - p.Y), MathF.Min(p.X, Aspect - p.X));
            // Night blue inside an orange border, a cream disc with a compass star.
            var c = Over(sunset, night, Cover(0.1f - edge));
            c = Over(c, cream, Cover(Circle(p, middle, 0.24f)));
            c = Over(c, night, Cover(Star(p, middle, 0.21f, 0.28f, 4)));
            return Over(c, sunset, Cover(Circle(p, middle, 0.035f)));
        })),
        ("Zigzag", "Thunder", Flag("Flag Zigzag", p =>
        {
            var zig = 0.5f + 0.16f * (MathF.Abs((p.X * 4) % 2 - 1) * 2 - 1);
            var c = p.Y < zig ? night : mud;
            return Over(c, gold, Cover(MathF.Abs(p.Y - zig) - 0.07f));
        })),
    ];

    static Texture Flag(string name, Func<Vector2, Rgba> at) => DrawWide(name, W, H, at);
}
