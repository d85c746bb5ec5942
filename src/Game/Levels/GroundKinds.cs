using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// What a wheel rolls on: the kinds of ground a level file names a friction for in <c>look.friction</c> (their
/// names are these, lower case, in this order). The same kind decides what the tyre grips with, what the wheel
/// throws up and how it sounds.
/// </summary>
public enum GroundKind : byte
{
    /// <summary>The packed dirt road.</summary>
    Road,
    /// <summary>Bridge decks, planks, logs and ramps.</summary>
    Planks,
    /// <summary>Quarry rock, steep faces, stone slabs and the scenery's rocks.</summary>
    Rock,
    Snow,
    Mud,
    Sand,
    Grass,
    Gravel,
    /// <summary>A pine forest's floor.</summary>
    Needles,
}

/// <summary>
/// The ground under a point: its kind, and whether water stands over it. Water is a surface, not a ground: a wheel
/// in the river still grips on the bed beneath (the river's sand), it only throws spray instead of the bed's dust.
/// </summary>
public readonly record struct GroundSpot(GroundKind Kind, bool InWater);

/// <summary>
/// The one place that says what ground lies where in a level, from what its file already says: the road, the mud
/// patches, the river's sand, the snow above the line, the quarry, the faces too steep to hold soil and, everywhere
/// else, the grain of its look; the track pieces and the water over the ground. The terrain's grip (each kind's
/// friction from <c>look.friction</c>), the wheels' dust, mud, spray and powder and the tyres' sounds all read it.
/// </summary>
public sealed class GroundKinds
{
    /// <summary>The kinds' names as the level files write them, in the order of <see cref="GroundKind"/>.</summary>
    public static readonly string[] Names = Enum.GetNames<GroundKind>().Select(n => n.ToLowerInvariant()).ToArray();

    /// <summary>A sample above the snow line holds its snow on ground flatter than this (1 − cos of the slope, about 39°).</summary>
    const float SnowHolds = 0.22f;

    /// <summary>Ground steeper than this (1 − cos of the slope, about 49°) is bare rock: no soil stays on it.</summary>
    const float BareRock = 0.34f;

    readonly LevelDef def;
    readonly LevelGround ground;
    readonly float riverLevel = float.NegativeInfinity;

    /// <summary>The kind of the terrain at each of the ground's samples (its layout: row by row along z).</summary>
    readonly byte[] samples;

    /// <summary>The level's friction for each kind, by <see cref="GroundKind"/>.</summary>
    readonly float[] friction;

    /// <summary>The height of each track piece's top at its two ends (where the level builder lays it).</summary>
    readonly (float From, float To)[] pieceTops;

    public GroundKinds(LevelDef def, LevelGround ground)
    {
        this.def = def;
        this.ground = ground;
        if (def.Terrain.River is { } river) riverLevel = ground.RiverLevel(river);
        friction = new float[Names.Length];
        for (var k = 0; k < Names.Length; k++) friction[k] = def.Look.FrictionOf(Names[k]);
        samples = new byte[ground.Samples * ground.Samples];
        pieceTops = def.Pieces.Select(p => (ground.RoadHeightAt(p.From) + p.LiftFrom, ground.RoadHeightAt(p.To) + p.LiftTo)).ToArray();
        Classify();
    }

    /// <summary>The name a level file gives a kind (<c>look.friction</c>'s keys).</summary>
    public static string NameOf(GroundKind kind) => Names[(int)kind];

    /// <summary>The kind the look's grain stands for: what the open ground away from the road is.</summary>
    public static GroundKind OfDetail(string detail)
    {
        var k = Array.IndexOf(Names, detail);
        return k < 0 ? GroundKind.Grass : (GroundKind)k;
    }

    /// <summary>True for the kinds a locked or sliding tyre squeals on rather than ploughs through.</summary>
    public static bool IsHard(GroundKind k) => k is GroundKind.Road or GroundKind.Planks or GroundKind.Rock;

    /// <summary>What a tyre grips with on a kind of ground in this level.</summary>
    public float FrictionOf(GroundKind kind) => friction[(int)kind];

    /// <summary>The kind of the terrain itself at a world (x, z): what the ground is there, pieces and water aside.</summary>
    public GroundKind TerrainAt(Vector2 p) => (GroundKind)samples[ground.SampleIndex(p.X, p.Y)];

    /// <summary>The terrain's friction at a world point: the terrain collider's grip by place, asked by every wheel every step.</summary>
    public float FrictionAt(Vector3 p) => friction[samples[ground.SampleIndex(p.X, p.Z)]];

    /// <summary>
    /// The ground at a world point on or just above the surface (a wheel's contact point): a track piece when the
    /// point is on its top, clear of the ground beneath it; else the terrain's kind, in water when under the river's
    /// surface or in a pond. Its friction (<see cref="FrictionOf"/>) is what the tyre there grips with.
    /// </summary>
    public GroundSpot At(Vector3 point) => At(point, null);

    /// <summary>
    /// The ground a wheel touches at a contact point on an object (its ray's hit): on the terrain, the terrain's
    /// kind there; on anything else, the track piece it is part of, or else one of the scenery's rocks and trunks,
    /// which grip as rock. A null object is judged by the point alone, as <see cref="At(Vector3)"/>.
    /// </summary>
    public GroundSpot At(Vector3 point, SceneObject? touched)
    {
        var p = new Vector2(point.X, point.Z);
        if (touched?.Tag == LevelBuilder.GroundTag) return new GroundSpot(TerrainAt(p), InWater(point, p));
        var terrain = ground.HeightAt(p);
        // Indexed loops: a foreach over these read-only lists would allocate an enumerator per wheel per frame.
        var pieces = def.Pieces;
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (LevelGround.DistanceToSegment(p, piece.From, piece.To) >= piece.Width / 2 + 0.3f) continue;
            if (touched == null && point.Y <= terrain + 0.05f) continue;
            // On the top, not under it (in the river beneath a bridge): the round logs are touched up to 0.2 m below
            // their crowns, and a ramp's sides go a little lower still.
            var ab = piece.To - piece.From;
            var u = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - piece.From, ab) / ab.LengthSquared(), 0, 1) : 0;
            var top = pieceTops[i].From + (pieceTops[i].To - pieceTops[i].From) * u;
            if (touched != null || point.Y > top - 0.5f) return new GroundSpot(piece.Kind == "slab" ? GroundKind.Rock : GroundKind.Planks, false);
        }
        return touched != null ? new GroundSpot(GroundKind.Rock, false) : new GroundSpot(TerrainAt(p), InWater(point, p));
    }

    bool InWater(Vector3 point, Vector2 p)
    {
        if (def.Terrain.River is { } river && point.Y < riverLevel + 0.05f && LevelGround.DistanceToPath(p, river.Path) < river.Width / 2 + 4)
            return true;
        var hurdles = def.Hurdles;
        for (var i = 0; i < hurdles.Count; i++)
        {
            var h = hurdles[i];
            if (h.Kind != "water") continue;
            var l = LevelGround.ToLocal(p - h.At, h.Heading);
            if (MathF.Abs(l.X) < h.Size.X / 2 && MathF.Abs(l.Y) < h.Size.Z / 2) return true;
        }
        return false;
    }

    /// <summary>
    /// The kind at each sample, as the level is drawn there (<see cref="LevelPalette"/> blends its colours over the
    /// same places): the level's grain; rock in the quarry pit; sand on the river's banks and bed; snow on the flatter
    /// ground above the snow line; bare rock on faces too steep for soil; mud in its patches; and over all of them
    /// the road, with the track drawn on behind the start, except where a track piece carries the way and the road
    /// is not drawn (the river bed under a bridge, the swamp between the logs). A wheel reads the nearest sample, as the drawn colours change halfway between.
    /// </summary>
    void Classify()
    {
        var g = ground;
        var n = g.Samples;
        var cell = g.Cell;
        var look = def.Look;
        var t = def.Terrain;
        var roadHalf = def.RoadWidth / 2;
        var own = OfDetail(look.Detail);
        var origin = g.Origin;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var i = z * n + x;
                var p = new Vector2(origin.X + x * cell, origin.Z + z * cell);
                var dx = (g.H(Math.Min(x + 1, n - 1), z) - g.H(Math.Max(x - 1, 0), z)) / (2 * cell);
                var dz = (g.H(x, Math.Min(z + 1, n - 1)) - g.H(x, Math.Max(z - 1, 0))) / (2 * cell);
                var slope = 1 - 1 / MathF.Sqrt(1 + dx * dx + dz * dz);
                var kind = own;
                if (t.Pit is { } pit && Vector2.Distance(p, pit.At) < pit.Radius) kind = GroundKind.Rock;
                if (t.River is { } river && LevelGround.DistanceToPath(p, river.Path) < river.Width / 2 + 3) kind = GroundKind.Sand;
                if (look.Snow != null && g.Heights[i] > look.SnowLine + 1.5f && slope < SnowHolds) kind = GroundKind.Snow;
                if (slope > BareRock) kind = GroundKind.Rock;
                for (var k = 0; k < t.Mud.Count; k++)
                    if (Vector2.Distance(p, t.Mud[k].At) < t.Mud[k].Radius) kind = GroundKind.Mud;
                if ((g.RoadDistanceNear(p) <= roadHalf + 0.5f || OnTail(p, roadHalf + 0.5f)) && !UnderPiece(p)) kind = GroundKind.Road;
                samples[i] = (byte)kind;
            }
    }

    /// <summary>
    /// Whether p lies on the track drawn on behind the start (<see cref="LevelRoad"/>'s tail): straight back from the
    /// start against the route's first leg, narrowing from the road's full width at the start to nothing at its tip.
    /// </summary>
    bool OnTail(Vector2 p, float half)
    {
        var start = def.Route[0];
        var leg = def.Route[1] - start;
        if (leg.LengthSquared() < 1e-6f) return false;
        var back = -Vector2.Normalize(leg);
        var along = Vector2.Dot(p - start, back);
        if (along <= 0 || along >= LevelRoad.TailLength) return false;
        var across = MathF.Abs(back.X * (p.Y - start.Y) - back.Y * (p.X - start.X));
        var t = 1 - along / LevelRoad.TailLength;
        return across <= half * t * t * (3 - 2 * t);
    }

    /// <summary>Whether a track piece spans the ground at p: within its width and between its two ends.</summary>
    bool UnderPiece(Vector2 p)
    {
        for (var i = 0; i < def.Pieces.Count; i++)
        {
            var piece = def.Pieces[i];
            var ab = piece.To - piece.From;
            var len2 = ab.LengthSquared();
            if (len2 <= 0) continue;
            var u = Vector2.Dot(p - piece.From, ab) / len2;
            if (u <= 0 || u >= 1) continue;
            if (Vector2.Distance(p, piece.From + ab * u) < piece.Width / 2 + 0.5f) return true;
        }
        return false;
    }
}
