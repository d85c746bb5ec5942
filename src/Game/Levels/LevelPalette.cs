using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The colours a level is built in, from its look: grass on the flat, earth on slopes, rock where steep, snow above
/// the snow line, sand by the water, and a road that the terrain under it shades towards.
/// </summary>
public sealed class LevelPalette
{
    // Every colour but the sand comes from the level's look (which holds the defaults), so none is repeated here.
    public required Rgba Grass { get; init; }
    public required Rgba DryGrass { get; init; }
    public required Rgba Earth { get; init; }
    public required Rgba Rock { get; init; }
    public required Rgba Road { get; init; }
    public required Rgba Verge { get; init; }
    public required Rgba Mud { get; init; }
    public Rgba Sand { get; init; } = Rgba.FromHex("#D8C49A");
    public required Rgba Trunk { get; init; }
    public Rgba? Snow { get; init; }
    public float SnowLine { get; init; }
    public required IReadOnlyList<Rgba> Leaves { get; init; }

    public Rgba Leaf(double pick) => Leaves[Math.Clamp((int)(pick * Leaves.Count), 0, Leaves.Count - 1)];

    public static LevelPalette For(LevelDef def)
    {
        var l = def.Look;
        return new LevelPalette
        {
            Grass = l.Grass, DryGrass = l.Dry, Earth = l.Earth, Rock = l.Rock, Road = l.Road, Verge = l.Verge,
            Snow = l.Snow, SnowLine = l.SnowLine, Leaves = l.Leaves,
            // Birch bark is pale; dead wood greyed by the weather; the rest a dark brown.
            Trunk = l.Trees switch { "birch" => Rgba.FromHex("#E4E0D4"), "dead" => Rgba.FromHex("#6E655A"), _ => Rgba.FromHex("#5B4636") },
            Mud = Rgba.Lerp(Rgba.FromHex("#3E2E22"), l.Earth, 0.25f),
        };
    }

    /// <summary>The terrain's vertex colour at a world point with its normal; road is 0..1 how much road it carries.</summary>
    public Rgba Ground(LevelDef def, LevelGround g, Vector3 p, Vector3 normal, float road)
    {
        var slope = 1 - normal.Y;
        var flat = Rgba.Lerp(Grass, DryGrass, Math.Clamp(0.5f + p.Y / 30f + 0.3f * MathF.Sin(p.X * 0.05f + p.Z * 0.07f), 0, 1));
        var c = Rgba.Lerp(flat, Earth, Math.Clamp(slope * 6f - 0.2f, 0, 1));
        c = Rgba.Lerp(c, Rock, Math.Clamp(slope * 5f - 1.2f, 0, 1));
        // Snow lies on the flatter ground above the line and slides off the steep faces.
        if (Snow is { } snow)
            c = Rgba.Lerp(c, snow, Math.Clamp((p.Y - SnowLine) / 3f, 0, 1) * Math.Clamp(1.6f - slope * 5f, 0, 1));
        var xz = new Vector2(p.X, p.Z);
        foreach (var m in def.Terrain.Mud)
        {
            var d = Vector2.Distance(xz, m.At) / m.Radius;
            if (d < 1.1f) c = Rgba.Lerp(c, Mud, Math.Clamp((1.1f - d) * 3f, 0, 1));
        }
        if (def.Terrain.River is { } r)
        {
            var d = LevelGround.DistanceToPath(xz, r.Path);
            if (d < r.Width / 2 + 5) c = Rgba.Lerp(c, Sand, Math.Clamp((r.Width / 2 + 5 - d) / 3f, 0, 0.85f));
        }
        if (def.Terrain.Pit is { } pit && Vector2.Distance(xz, pit.At) < pit.Radius * 1.05f)
            c = Rgba.Lerp(c, Rock * 1.08f, 0.6f);
        // The ground under the road takes the verge's colour: the road's own surface lies on top of it, and its
        // edges then fade into the field instead of ending on a hard line.
        c = Rgba.Lerp(c, Verge, road * 0.85f);
        return c with { A = 1 };
    }
}
