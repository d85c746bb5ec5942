/*
 * Draws each flag from a function that gives the colour at a point p, which Flag hands to DrawWide
 * with the shared 96 by 64 size. Most designs start from a base colour and lay shapes over it with
 * Over, so later shapes hide earlier ones. The value given to Cover is negative where the shape is
 * painted, and y grows downwards.
 */
using System.Numerics;
using Trailbreaker.Platform.Rendering;
using static Trailbreaker.Game.Content.Cosmetics.Paint;

namespace Trailbreaker.Game.Content.Cosmetics;

/// <summary>
/// The thirteen flags: the game's own trail banners in its earth-and-sunset colours (stripes, crosses, stars,
/// chevrons, emblems). None is the flag of a real country or organisation. The pole is on the left (x = 0), and
/// the cloth is half as wide again as it is tall.
/// </summary>
internal static class FlagArt
{
    const int W = 96, H = 64;
    /// <summary>
    /// The cast comes first because 96 / 64 in integers would give 1, not 1.5. Both axes use the
    /// flag's height as their unit, so circles stay round.
    /// </summary>
    const float Aspect = (float)W / H;

    static readonly Rgba Mud = Hex("#5B4636"), Forest = Hex("#2F5D3A"), Sand = Hex("#D8C49A"), Sunset = Hex("#E8833A"),
        Sky = Hex("#7FB3D5"), Cream = Hex("#F4F1EA"), Night = Hex("#1E2A3A"), Gold = Hex("#F2C230"), Rust = Hex("#A6452F");

    static readonly Vector2 Middle = new(Aspect / 2, 0.5f);

    /// <summary>
    /// Each call builds a new list and draws the flags again.
    /// </summary>
    public static IReadOnlyList<(string Id, string Title, Texture Art)> Make() =>
    [
        ("Trail", "Trail halves", Flag("Flag Trail", p => p.Y < 0.5f ? Sunset : Sand)),
        ("Tricolour", "Ridge bands", Flag("Flag Tricolour", p => p.X < Aspect / 3 ? Forest : p.X < Aspect * 2 / 3 ? Sand : Mud)),
        ("Cross", "Crossroads", Flag("Flag Cross", p =>
        {
            // The nearer centre line decides, which joins an upright and a level bar into one
            // cross.
            var d = MathF.Min(MathF.Abs(p.X - Aspect / 2), MathF.Abs(p.Y - 0.5f));
            var c = Over(Mud, Sky, Cover(d - 0.11f));
            return Over(c, Cream, Cover(d - 0.045f));
        })),
        ("Star", "Lone star", Flag("Flag Star", p =>
        {
            // Positive within 0.07 of an edge, so Sunset fills the inside and Forest stays as the
            // border.
            var c = Over(Forest, Sunset, Cover(0.07f - MathF.Min(MathF.Min(p.Y, 1 - p.Y), MathF.Min(p.X, Aspect - p.X))));
            return Over(c, Sand, Cover(Star(p, Middle, 0.3f)));
        })),
        ("Chevron", "Chevron", Flag("Flag Chevron", p =>
        {
            var c = p.Y < 0.5f ? Night : Rust;
            // The point reaches x = 0.55 at mid-height and falls back to 0.05 at the top and
            // bottom edges.
            var tip = 0.55f - MathF.Abs(p.Y - 0.5f);
            c = Over(c, Sand, Cover(p.X - tip - 0.1f));
            return Over(c, Gold, Cover(p.X - tip));
        })),
        ("Diagonal", "Slope", Flag("Flag Diagonal", p =>
        {
            // Zero along the line from bottom left to top right.
            var s = (p.X / Aspect + p.Y - 1) / 1.4f;
            var c = s < 0 ? Sky : Forest;
            return Over(c, Cream, Cover(MathF.Abs(s) - 0.05f));
        })),
        ("Finish", "Finish line", Flag("Flag Finish", p =>
            ((int)(p.X * 6) + (int)(p.Y * 6)) % 2 == 0 ? Cream : new Rgba(0.1f, 0.1f, 0.1f))),
        ("Sunburst", "Sunburst", Flag("Flag Sunburst", p =>
        {
            var d = p - new Vector2(0, 1);
            // The quarter turn seen from the bottom left corner spans 14 × 90° = 7 half waves, so
            // seven rays.
            var rays = MathF.Sin(MathF.Atan2(d.Y, d.X) * 14) > 0;
            var c = rays ? Sunset : Gold;
            c = Over(c, Rust, Cover(Circle(p, new Vector2(0, 1), 0.42f)));
            return Over(c, Gold, Cover(Circle(p, new Vector2(0, 1), 0.34f)));
        })),
        ("Peaks", "Twin peaks", Flag("Flag Peaks", p =>
        {
            var c = Rgba.Lerp(Sky, Cream, p.Y);
            var ridge = MathF.Min(0.3f + MathF.Abs(p.X - 0.5f) * 1.3f, 0.42f + MathF.Abs(p.X - 1.05f) * 1.1f);
            c = Over(c, Forest, Cover(ridge - p.Y + 0.0f));
            var snow = MathF.Min(0.3f + MathF.Abs(p.X - 0.5f) * 1.3f, 0.42f + MathF.Abs(p.X - 1.05f) * 1.1f);
            // The product keeps only the overlap: a cap from the ridge line down to 0.09 below it.
            c = Over(c, Cream, Cover(p.Y - snow - 0.09f) * Cover(snow - p.Y));
            return Over(c, Mud, Cover(0.82f - p.Y));
        })),
        ("Wheel", "Wheel emblem", Flag("Flag Wheel", p =>
        {
            var c = Mud;
            var d = Vector2.Distance(p, Middle);
            c = Over(c, Sand, Cover(MathF.Abs(d - 0.3f) - 0.05f));
            var a = MathF.Atan2(p.Y - 0.5f, p.X - Aspect / 2);
            // Zero at every 60°, giving six spokes; they stop at 0.28, inside the rim's 0.25 to
            // 0.35, so no gap shows.
            var spoke = MathF.Abs(MathF.Sin(a * 3)) * d;
            c = Over(c, Sand, Cover(spoke - 0.025f) * Cover(d - 0.28f));
            return Over(c, Sunset, Cover(d - 0.07f));
        })),
        ("Waves", "River", Flag("Flag Waves", p =>
        {
            var y = p.Y + 0.05f * MathF.Sin(p.X * 12);
            // The cast rounds towards zero, so a y just above the top edge, such as -0.05, still
            // lands in band 0.
            var band = (int)(y * 5);
            return band % 2 == 0 ? Sky : (band == 1 ? Cream : Forest);
        })),
        ("Bordered", "Camp banner", Flag("Flag Bordered", p =>
        {
            var edge = MathF.Min(MathF.Min(p.Y, 1 - p.Y), MathF.Min(p.X, Aspect - p.X));
            var c = Over(Sunset, Night, Cover(0.1f - edge));
            c = Over(c, Cream, Cover(Circle(p, Middle, 0.22f)));
            return Over(c, Night, Cover(Star(p, Middle, 0.17f, 0.5f, 6)));
        })),
        ("Zigzag", "Thunder", Flag("Flag Zigzag", p =>
        {
            // A triangle wave between 0.34 and 0.66 that repeats every 0.5 in x, three times
            // across the cloth.
            var zig = 0.5f + 0.16f * (MathF.Abs((p.X * 4) % 2 - 1) * 2 - 1);
            var c = p.Y < zig ? Night : Mud;
            return Over(c, Gold, Cover(MathF.Abs(p.Y - zig) - 0.07f));
        })),
    ];

    static Texture Flag(string name, Func<Vector2, Rgba> at) => DrawWide(name, W, H, at);
}
