/*
 * Gives a level its colours: a palette is chosen by name, then leaves and terrain vertices are
 * coloured from it. Ground layers its blends in a fixed order, from slope and height through mud,
 * river and pit to road, and each later layer covers the earlier ones.
 */
using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Content.Levels;

/// <summary>The earthy colours of a level: grass on the flat, earth on slopes, rock where steep or high, a dirt road.</summary>
public sealed class LevelPalette
{
    public Rgba Grass { get; init; } = Rgba.FromHex("#6E8E44");
    public Rgba DryGrass { get; init; } = Rgba.FromHex("#9C9A56");
    public Rgba Earth { get; init; } = Rgba.FromHex("#8A6A4C");
    public Rgba RockColor { get; init; } = Rgba.FromHex("#9A9286");
    public Rgba Road { get; init; } = Rgba.FromHex("#BC9E70");
    public Rgba Mud { get; init; } = Rgba.FromHex("#4A3828");
    public Rgba Sand { get; init; } = Rgba.FromHex("#D8C49A");
    public Rgba Trunk { get; init; } = Rgba.FromHex("#5B4636");
    public Rgba Rock => RockColor;
    public Rgba[] Leaves { get; init; } = { Rgba.FromHex("#2F5D3A"), Rgba.FromHex("#3B6E3E"), Rgba.FromHex("#27502F") };

    /// <summary>
    /// A pick of 1 would give index 3 of three leaves, so the clamp brings it back to 2. Leaves
    /// must not be empty, or the clamp's upper bound is -1 and it throws.
    /// </summary>
    public Rgba Leaf(double pick) => Leaves[Math.Clamp((int)(pick * Leaves.Length), 0, Leaves.Length - 1)];

    /// <summary>
    /// Each named palette overrides only the colours it lists and keeps the defaults for the rest;
    /// an unknown name gets all the defaults.
    /// </summary>
    public static LevelPalette For(LevelDef def) => def.Scenery.Palette switch
    {
        "forest" => new LevelPalette { Grass = Rgba.FromHex("#58783C"), DryGrass = Rgba.FromHex("#7A8248") },
        "rocky" => new LevelPalette
        {
            Grass = Rgba.FromHex("#7A7A4A"), DryGrass = Rgba.FromHex("#9A8C64"), Earth = Rgba.FromHex("#8A6E52"),
            RockColor = Rgba.FromHex("#9A948A"), Road = Rgba.FromHex("#B49A72"),
        },
        "autumn" => new LevelPalette
        {
            Grass = Rgba.FromHex("#7A7038"), DryGrass = Rgba.FromHex("#A0803E"),
            Leaves = new[] { Rgba.FromHex("#B8602A"), Rgba.FromHex("#C8902E"), Rgba.FromHex("#8A3E22"), Rgba.FromHex("#2F5D3A") },
        },
        _ => new LevelPalette(),
    };

    /// <summary>The terrain's vertex colour at a world point with its normal; road is 0..1 how much road it carries.</summary>
    public Rgba Ground(LevelDef def, LevelGround g, Vector3 p, Vector3 normal, float road)
    {
        // 0 on level ground, about 0.29 at 45 degrees, 1 on a vertical face; this needs a unit
        // normal.
        var slope = 1 - normal.Y;
        var flat = Rgba.Lerp(Grass, DryGrass, Math.Clamp(0.5f + p.Y / 30f + 0.3f * MathF.Sin(p.X * 0.05f + p.Z * 0.07f), 0, 1));
        var c = Rgba.Lerp(flat, Earth, Math.Clamp(slope * 6f - 0.2f, 0, 1));
        // Earth is full at a slope of 0.2, rock begins at 0.24 and is full at 0.44, so earth shows
        // as a band between grass and rock.
        c = Rgba.Lerp(c, RockColor, Math.Clamp(slope * 5f - 1.2f, 0, 1));
        var xz = new Vector2(p.X, p.Z);
        foreach (var m in def.Terrain.Mud)
        {
            var d = Vector2.Distance(xz, m.At) / m.Radius;
            // Mud is full within about 0.77 of the radius and fades out at 1.1.
            if (d < 1.1f) c = Rgba.Lerp(c, Mud, Math.Clamp((1.1f - d) * 3f, 0, 1));
        }
        if (def.Terrain.River is { } r)
        {
            var d = LevelGround.DistanceToPath(xz, r.Path);
            if (d < r.Width / 2 + 5) c = Rgba.Lerp(c, Sand, Math.Clamp((r.Width / 2 + 5 - d) / 3f, 0, 0.85f));
        }
        if (def.Terrain.Pit is { } pit && Vector2.Distance(xz, pit.At) < pit.Radius * 1.05f)
            c = Rgba.Lerp(c, RockColor * 1.08f, 0.6f);
        c = Rgba.Lerp(c, Road, road * 0.9f);
        return c with { A = 1 };
    }
}
