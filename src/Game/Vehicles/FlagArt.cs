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

    static readonly Rgba Mud = Hex("#5B4636"), Forest = Hex("#2F5D3A"), Sand = Hex("#D8C49A"), Sunset = Hex("#E8833A"),
        Sky = Hex("#7FB3D5"), Cream = Hex("#F4F1EA"), Night = Hex("#1E2A3A"), Gold = Hex("#F2C230"), Rust = Hex("#A6452F");

    static readonly Vector2 Middle = new(Aspect / 2, 0.5f);

    public static IReadOnlyList<(string Id, string Title, Texture Art)> Make() =>
    [
        ("Trail", "Trail halves", Flag("Flag Trail", p => p.Y < 0.5f ? Sunset : Sand)),
        ("Tricolour", "Ridge bands", Flag("Flag Tricolour", p =>
        {
            var c = p.X < Aspect / 3 ? Forest : p.X < Aspect * 2 / 3 ? Sand : Mud;
            // A peak on the middle band.
            var peak = 0.3f + MathF.Abs(p.X - Aspect / 2) * 1.6f - p.Y;
            return Over(c, Mud, Cover(MathF.Max(peak / 2, p.Y - 0.7f)));
        })),
        ("Cross", "Crossroads", Flag("Flag Cross", p =>
        {
            var d = MathF.Min(MathF.Abs(p.X - Aspect / 2), MathF.Abs(p.Y - 0.5f));
            var c = Over(Mud, Sky, Cover(d - 0.11f));
            return Over(c, Cream, Cover(d - 0.045f));
        })),
        ("Star", "Lone star", Flag("Flag Star", p =>
        {
            // A green field in an orange border, the star in sand.
            var c = Over(Forest, Sunset, Cover(MathF.Min(MathF.Min(p.Y, 1 - p.Y), MathF.Min(p.X, Aspect - p.X)) - 0.07f));
            return Over(c, Sand, Cover(Star(p, Middle, 0.32f, 0.42f)));
        })),
        ("Chevron", "Trail marks", Flag("Flag Chevron", p =>
        {
            // Two chevrons pointing on along the trail, as on a waymark.
            var c = Mud;
            foreach (var (x, tone) in new[] { (0.5f, Sand), (0.95f, Gold) })
            {
                var bend = x + 0.3f - MathF.Abs(p.Y - 0.5f) * 0.9f;
                c = Over(c, tone, Cover(MathF.Abs(p.X - bend) - 0.09f) * Cover(MathF.Abs(p.Y - 0.5f) - 0.36f));
            }
            return c;
        })),
        ("Hazard", "Hazard bands", Flag("Flag Hazard", p =>
        {
            var band = (p.X + p.Y) * 4;
            var c = (int)MathF.Floor(band) % 2 == 0 ? Sand : Mud;
            // A dark stripe down the hoist side, where the cloth meets the pole.
            return Over(c, Night, Cover(p.X - 0.16f));
        })),
        ("Finish", "Finish line", Flag("Flag Finish", p =>
            ((int)(p.X * 6) + (int)(p.Y * 6)) % 2 == 0 ? Cream : new Rgba(0.1f, 0.1f, 0.1f))),
        ("Dunes", "Dune sunset", Flag("Flag Dunes", p =>
        {
            var c = Rgba.Lerp(Sunset, Rust, p.Y);
            c = Over(c, Gold, Cover(Circle(p, new Vector2(Aspect * 0.62f, 0.5f), 0.2f)));
            var dune = 0.62f + 0.1f * MathF.Sin(p.X * 4.2f + 0.8f);
            c = Over(c, Mud, Cover(dune - p.Y));
            return Over(c, Sand, Cover(MathF.Abs(p.Y - dune - 0.015f) - 0.012f));
        })),
        ("Peaks", "Twin peaks", Flag("Flag Peaks", p =>
        {
            var c = Rgba.Lerp(Sky, Cream, p.Y);
            var ridge = MathF.Min(0.3f + MathF.Abs(p.X - 0.5f) * 1.3f, 0.42f + MathF.Abs(p.X - 1.05f) * 1.1f);
            c = Over(c, Forest, Cover(ridge - p.Y + 0.0f));
            var snow = MathF.Min(0.3f + MathF.Abs(p.X - 0.5f) * 1.3f, 0.42f + MathF.Abs(p.X - 1.05f) * 1.1f);
            c = Over(c, Cream, Cover(p.Y - snow - 0.09f) * Cover(snow - p.Y));
            return Over(c, Mud, Cover(0.82f - p.Y));
        })),
        ("Wheel", "Wheel emblem", Flag("Flag Wheel", p =>
        {
            var c = Mud;
            var d = Vector2.Distance(p, Middle);
            c = Over(c, Sand, Cover(MathF.Abs(d - 0.3f) - 0.05f));
            var a = MathF.Atan2(p.Y - 0.5f, p.X - Aspect / 2);
            var spoke = MathF.Abs(MathF.Sin(a * 3)) * d;
            c = Over(c, Sand, Cover(spoke - 0.025f) * Cover(d - 0.28f));
            return Over(c, Sunset, Cover(d - 0.07f));
        })),
        ("Waves", "River", Flag("Flag Waves", p =>
        {
            var y = p.Y + 0.05f * MathF.Sin(p.X * 12);
            var band = (int)(y * 5);
            return band % 2 == 0 ? Sky : (band == 1 ? Cream : Forest);
        })),
        ("Bordered", "Camp banner", Flag("Flag Bordered", p =>
        {
            var edge = MathF.Min(MathF.Min(p.Y, 1 - p.Y), MathF.Min(p.X, Aspect - p.X));
            // Night blue inside an orange border, a cream disc with a compass star.
            var c = Over(Sunset, Night, Cover(0.1f - edge));
            c = Over(c, Cream, Cover(Circle(p, Middle, 0.24f)));
            c = Over(c, Night, Cover(Star(p, Middle, 0.21f, 0.28f, 4)));
            return Over(c, Sunset, Cover(Circle(p, Middle, 0.035f)));
        })),
        ("Zigzag", "Thunder", Flag("Flag Zigzag", p =>
        {
            var zig = 0.5f + 0.16f * (MathF.Abs((p.X * 4) % 2 - 1) * 2 - 1);
            var c = p.Y < zig ? Night : Mud;
            return Over(c, Gold, Cover(MathF.Abs(p.Y - zig) - 0.07f));
        })),
    ];

    static Texture Flag(string name, Func<Vector2, Rgba> at) => DrawWide(name, W, H, at);
}
