using System.Numerics;
using Trailbreaker.Platform.Rendering;
using static Trailbreaker.Game.Vehicles.Paint;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// The thirteen rim decals: spoke patterns in white on clear, so the rim colour tints them. Each is drawn in
/// polar terms (r from the hub, 0..1 at the decal's edge, and the angle a), inside a round outline.
/// </summary>
internal static class RimArt
{
    const int Size = 96;

    public static IReadOnlyList<(string Id, string Title, Texture Art)> Make() =>
    [
        ("Star", "Five star", Decal("Rim Star", (r, a) => MathF.Min(Spokes(r, a, 5, 0.16f), Ring(r, 0.86f, 0.05f)))),
        ("Tri", "Tri-spoke", Decal("Rim Tri", (r, a) => MathF.Min(Spokes(r, a, 3, 0.24f), Ring(r, 0.86f, 0.06f)))),
        ("Six", "Six spoke", Decal("Rim Six", (r, a) => MathF.Min(Spokes(r, a, 6, 0.12f), Ring(r, 0.86f, 0.05f)))),
        ("Fine", "Fine eight", Decal("Rim Fine", (r, a) => MathF.Min(MathF.Min(Spokes(r, a, 8, 0.05f), Ring(r, 0.88f, 0.04f)), Ring(r, 0.3f, 0.04f)))),
        ("Turbine", "Turbine", Decal("Rim Turbine", (r, a) => MathF.Min(Spokes(r, a + r * 1.8f, 7, 0.1f), Ring(r, 0.86f, 0.05f)))),
        ("Dish", "Drilled dish", Decal("Rim Dish", (r, a) =>
            MathF.Max(r - 0.9f, -MathF.Min(Dots(r, a, 8, 0.6f) - 0.1f, Dots(r, a + MathF.PI / 8, 8, 0.36f) - 0.05f)))),
        ("Cross", "Cross", Decal("Rim Cross", (r, a) => MathF.Min(Spokes(r, a, 4, 0.22f), Ring(r, 0.86f, 0.07f)))),
        ("Mesh", "Mesh", Decal("Rim Mesh", (r, a) =>
            MathF.Min(MathF.Min(Spokes(r, a, 10, 0.04f), Spokes(r, a + r * 1.2f, 10, 0.04f)), Ring(r, 0.87f, 0.05f)))),
        ("Split", "Split five", Decal("Rim Split", (r, a) =>
            MathF.Min(MathF.Min(Spokes(r, a + 0.13f, 5, 0.05f), Spokes(r, a - 0.13f, 5, 0.05f)), Ring(r, 0.86f, 0.05f)))),
        ("Holes", "Steel wheel", Decal("Rim Holes", (r, a) => MathF.Max(r - 0.88f, -(Dots(r, a, 5, 0.55f) - 0.14f)))),
        ("Spiral", "Spiral", Decal("Rim Spiral", (r, a) => MathF.Min(Spokes(r, a - r * 4f, 3, 0.08f), Ring(r, 0.86f, 0.05f)))),
        ("Gear", "Gear", Decal("Rim Gear", (r, a) =>
        {
            var teeth = MathF.Cos(a * 12) > 0.2f ? 0.9f : 0.78f;
            return MathF.Min(MathF.Max(r - teeth, 0.62f - r), Spokes(r, a, 4, 0.14f));
        })),
        ("Beadlock", "Beadlock", Decal("Rim Beadlock", (r, a) =>
        {
            // A wide outer ring pierced by sixteen bolt holes, on six spokes.
            var ring = MathF.Max(Ring(r, 0.8f, 0.16f), -(Dots(r, a, 16, 0.8f) - 0.03f));
            return MathF.Min(ring, Spokes(r, a, 6, 0.12f));
        })),
    ];

    /// <summary>Distance to the nearest of <paramref name="count"/> spokes of half-width <paramref name="width"/> (in radius units), from the hub to the rim.</summary>
    static float Spokes(float r, float a, int count, float width)
    {
        if (r > 0.9f) return r - 0.9f;
        var sector = MathF.PI * 2 / count;
        var off = MathF.Abs(((a % sector) + sector) % sector - sector / 2);
        var across = MathF.Sin(sector / 2 - off) * r;
        // The hub is solid, so every pattern meets in the middle.
        return MathF.Min(across - width / 2, r - 0.2f);
    }

    /// <summary>Distance to the nearest of <paramref name="count"/> points evenly round a circle of <paramref name="radius"/>.</summary>
    static float Dots(float r, float a, int count, float radius)
    {
        var sector = MathF.PI * 2 / count;
        var nearest = MathF.Round(a / sector) * sector;
        var p = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        return Vector2.Distance(p, new Vector2(radius * MathF.Cos(nearest), radius * MathF.Sin(nearest)));
    }

    static float Ring(float r, float radius, float width) => MathF.Abs(r - radius) - width / 2;

    static Texture Decal(string name, Func<float, float, float> shape) => Draw(name, Size, p =>
    {
        var d = (p - new Vector2(0.5f)) * 2;
        var r = d.Length();
        var a = MathF.Atan2(d.Y, d.X);
        var cover = Cover(shape(r, a), 0.03f) * Cover(r - 0.95f, 0.03f);
        return new Rgba(1, 1, 1, 0.95f * cover);
    }, repeat: false);
}
