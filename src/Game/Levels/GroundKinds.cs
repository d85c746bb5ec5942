using System.Numerics;

namespace Trailbreaker.Game.Levels;

/// <summary>What a wheel rolls on, as far as what it throws up and how it sounds.</summary>
public enum GroundKind
{
    /// <summary>The packed dirt road.</summary>
    Road,
    Grass,
    Gravel,
    Sand,
    /// <summary>Bare earth and forest floor.</summary>
    Dirt,
    Mud,
    Snow,
    Water,
    /// <summary>Bridge decks, planks, logs and ramps.</summary>
    Wood,
    /// <summary>Stone slabs and quarry rock.</summary>
    Rock,
}

/// <summary>
/// Names the ground kind under a point of a level from what the level file already says: the river, its water
/// hurdles, the track pieces, the road, its mud patches, the snow line, the quarry and, everywhere else, the grain
/// of its look. This is the one place that decides it, so once the level file names the ground kinds the vehicle
/// physics grips with, this is where the two meet.
/// </summary>
public sealed class GroundKinds
{
    readonly LevelDef def;
    readonly LevelGround ground;
    readonly float riverLevel = float.NegativeInfinity;
    readonly GroundKind field;

    public GroundKinds(LevelDef def, LevelGround ground)
    {
        this.def = def;
        this.ground = ground;
        if (def.Terrain.River is { } river) riverLevel = ground.RiverLevel(river);
        field = OfDetail(def.Look.Detail);
    }

    /// <summary>The kind the look's grain stands for: what the open ground away from the road is.</summary>
    public static GroundKind OfDetail(string detail) => detail switch
    {
        "gravel" => GroundKind.Gravel,
        "sand" => GroundKind.Sand,
        "snow" => GroundKind.Snow,
        "mud" => GroundKind.Mud,
        "needles" => GroundKind.Dirt,
        _ => GroundKind.Grass,
    };

    /// <summary>True for the kinds a locked or sliding tyre squeals on rather than ploughs through.</summary>
    public static bool IsHard(GroundKind k) => k is GroundKind.Road or GroundKind.Wood or GroundKind.Rock;

    /// <summary>The ground kind at a world point on or just above the surface (a wheel's contact point).</summary>
    public GroundKind At(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        // Water first: a wheel in the river or a pond is in water whatever lies beneath.
        if (def.Terrain.River is { } river && point.Y < riverLevel + 0.05f && LevelGround.DistanceToPath(p, river.Path) < river.Width / 2 + 4)
            return GroundKind.Water;
        // Indexed loops: a foreach over these read-only lists would allocate an enumerator per wheel per frame.
        var hurdles = def.Hurdles;
        for (var i = 0; i < hurdles.Count; i++)
        {
            var h = hurdles[i];
            if (h.Kind != "water") continue;
            var l = LevelGround.ToLocal(p - h.At, h.Heading);
            if (MathF.Abs(l.X) < h.Size.X / 2 && MathF.Abs(l.Y) < h.Size.Z / 2) return GroundKind.Water;
        }
        // A track piece carries the wheel when the contact is clear of the ground beneath it.
        var terrain = ground.HeightAt(p);
        var pieces = def.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (point.Y > terrain + 0.05f && LevelGround.DistanceToSegment(p, piece.From, piece.To) < piece.Width / 2 + 0.3f)
                return piece.Kind == "slab" ? GroundKind.Rock : GroundKind.Wood;
        }
        var mud = def.Terrain.Mud;
        for (var i = 0; i < mud.Count; i++)
            if (Vector2.Distance(p, mud[i].At) < mud[i].Radius * 0.9f)
                return GroundKind.Mud;
        if (ground.RoadDistance(p) <= def.RoadWidth / 2)
            return GroundKind.Road;
        // The palette whitens the ground from the snow line up over 3 m; by half of that it reads as snow.
        if (def.Look.Snow != null && point.Y > def.Look.SnowLine + 1.5f)
            return GroundKind.Snow;
        if (def.Terrain.Pit is { } pit && Vector2.Distance(p, pit.At) < pit.Radius)
            return GroundKind.Gravel;
        return field;
    }
}
