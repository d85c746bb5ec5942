using System.Numerics;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The level's height field worked out from its few terrain parameters: noise hills, ridges, a mountain ledge, a
/// quarry pit and mud, then a flat pad for the parking zone, a road graded along the route so its slope stays
/// drivable, and last the river bed that the road's bridge spans. Pure data: safe to build on a worker thread.
/// </summary>
public sealed class LevelGround
{
    /// <summary>Metres of road shoulder over which the graded road blends into the natural ground.</summary>
    const float Shoulder = 7f;

    readonly LevelDef def;
    readonly float half;
    readonly List<Vector2> roadPoints = new();
    readonly List<float> roadHeights = new();
    readonly List<float> roadStations = new();
    readonly float[] distance;

    public LevelGround(LevelDef def) : this(def, null)
    {
    }

    readonly bool parallel;

    /// <summary>
    /// As <see cref="LevelGround(LevelDef)"/>; <paramref name="heightsDone"/> is called as soon as the heights are
    /// final, before the ground kinds are worked out, with this ground's <see cref="Heights"/>, <see cref="Samples"/>,
    /// <see cref="Cell"/> and <see cref="Origin"/> ready to read (and nothing else yet): a loader starts the terrain's
    /// collision shapes there, the longest part of a level's build. With <paramref name="parallel"/> the samples'
    /// rows are worked out side by side (each sample's figures are the same either way).
    /// </summary>
    public LevelGround(LevelDef def, Action<LevelGround>? heightsDone, bool parallel = false)
    {
        this.def = def;
        this.parallel = parallel;
        var t = def.Terrain;
        Cell = t.Cell;
        Samples = (int)MathF.Round(t.Size / t.Cell) + 1;
        half = (Samples - 1) * Cell / 2;
        Heights = new float[Samples * Samples];
        Road = new float[Samples * Samples];
        distance = new float[Samples * Samples];
        Build();
        heightsDone?.Invoke(this);
        Kinds = new GroundKinds(def, this);
    }

    /// <summary>
    /// What ground lies where (the one classifier the tyres' grip, the wheels' effects and their sounds read), worked
    /// out once from the finished heights.
    /// </summary>
    public GroundKinds Kinds { get; }

    /// <summary>The ground kind (one of <see cref="LevelFile.GroundKinds"/>) of the terrain at a world (x, z), from the nearest sample.</summary>
    public string KindAt(Vector2 p) => GroundKinds.NameOf(Kinds.TerrainAt(p));

    /// <summary>The friction coefficient of the terrain at a world point (the tyres ask this every step).</summary>
    public float FrictionAt(Vector3 p) => Kinds.FrictionAt(p);

    /// <summary>The level's friction for a ground kind (what its pieces and rocks are made of).</summary>
    public float FrictionOf(string kind) => def.Look.FrictionOf(kind);

    /// <summary>The index of the sample nearest to a world (x, z), clamped at the border.</summary>
    internal int SampleIndex(float wx, float wz)
    {
        var x = Math.Clamp((int)MathF.Round((wx + half) / Cell), 0, Samples - 1);
        var z = Math.Clamp((int)MathF.Round((wz + half) / Cell), 0, Samples - 1);
        return z * Samples + x;
    }

    public int Samples { get; }
    public float Cell { get; }

    /// <summary>World position of sample (0, 0).</summary>
    public Vector3 Origin => new(-half, 0, -half);

    /// <summary>Heights in metres, row by row along z, x fastest (the collider's layout).</summary>
    public float[] Heights { get; }

    /// <summary>0..1 per sample: how much of the road surface it carries (for the dirt-track colour).</summary>
    public float[] Road { get; }

    public float H(int x, int z) => Heights[z * Samples + x];

    /// <summary>Height at a world (x, z), bilinear between samples; clamped at the border.</summary>
    public float HeightAt(Vector2 p)
    {
        var fx = Math.Clamp((p.X + half) / Cell, 0, Samples - 1.001f);
        var fz = Math.Clamp((p.Y + half) / Cell, 0, Samples - 1.001f);
        int x = (int)fx, z = (int)fz;
        float u = fx - x, w = fz - z;
        var a = H(x, z) + (H(x + 1, z) - H(x, z)) * u;
        var b = H(x, z + 1) + (H(x + 1, z + 1) - H(x, z + 1)) * u;
        return a + (b - a) * w;
    }

    /// <summary>The graded road's height at the route point nearest to p.</summary>
    public float RoadHeightAt(Vector2 p) => Nearest(p).Height;

    /// <summary>Distance in metres from p to the route's centre line.</summary>
    public float RoadDistance(Vector2 p) => Nearest(p).Distance;

    /// <summary>Distance to the road from the nearest sample, within a cell's width: quick, for scattering scenery.</summary>
    public float RoadDistanceNear(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Round((p.X + half) / Cell), 0, Samples - 1);
        var z = Math.Clamp((int)MathF.Round((p.Y + half) / Cell), 0, Samples - 1);
        return distance[z * Samples + x];
    }

    /// <summary>A point relative to a box's centre in the box's frame: x across, y along its heading.</summary>
    public static Vector2 ToLocal(Vector2 d, float headingDegrees)
    {
        var h = headingDegrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(h), MathF.Cos(h));
        var across = new Vector2(MathF.Cos(h), -MathF.Sin(h));
        return new Vector2(Vector2.Dot(d, across), Vector2.Dot(d, along));
    }

    void Build()
    {
        var t = def.Terrain;
        var n = Samples;
        Rows(z =>
        {
            for (var x = 0; x < n; x++)
                Heights[z * n + x] = Natural(new Vector2(x * Cell - half, z * Cell - half));
        });

        // The parking pad: flat at the natural height of its centre, blending out over a few metres.
        var pk = def.Parking;
        var padHeight = Natural(pk.At);
        Blend((p, h) =>
        {
            var l = ToLocal(p - pk.At, pk.Heading);
            var dx = MathF.Max(0, MathF.Abs(l.X) - pk.Size.X / 2 - 2);
            var dz = MathF.Max(0, MathF.Abs(l.Y) - pk.Size.Y / 2 - 2);
            var d = MathF.Sqrt(dx * dx + dz * dz);
            return d >= 8 ? h : Lerp(padHeight, h, Smooth(d / 8));
        });

        GradeRoad(padHeight);
        var roadHalf = def.RoadWidth / 2;
        Rows(z =>
        {
            for (var x = 0; x < n; x++)
            {
                var i = z * n + x;
                var (d, rh) = Nearest(new Vector2(x * Cell - half, z * Cell - half));
                distance[i] = d;
                Road[i] = d <= roadHalf - 0.5f ? 1 : d >= roadHalf + 1.5f ? 0 : 1 - (d - roadHalf + 0.5f) / 2f;
                if (d >= roadHalf + Shoulder) continue;
                var k = d <= roadHalf ? 1 : 1 - Smooth((d - roadHalf) / Shoulder);
                Heights[i] = Lerp(Heights[i], rh, k);
            }
        });

        if (t.River is { } river)
        {
            var bed = RiverLevel(river) - river.WaterDepth;
            Blend((p, h) =>
            {
                var d = DistanceToPath(p, river.Path);
                var w = river.Width / 2;
                if (d > w + 4) return h;
                // Banks slope down over 4 m, then a rounded bed.
                var k = d <= w ? 1 - 0.3f * (d / w) * (d / w) : 0.7f * (1 - Smooth((d - w) / 4));
                return MathF.Min(h, Lerp(h, bed, k));
            });
        }
    }

    /// <summary>Height of the river's water surface in world metres: the bed lies Depth below the lowest bank, the water WaterDepth above the bed.</summary>
    public float RiverLevel(RiverDef river)
    {
        var low = float.MaxValue;
        foreach (var q in river.Path) low = MathF.Min(low, Natural(q));
        return low - (river.Depth - river.WaterDepth);
    }

    /// <summary>The ground before any grading: hills, ridges, the ledge, the pit and mud.</summary>
    float Natural(Vector2 p)
    {
        var t = def.Terrain;
        var h = t.HillHeight * Fbm(p / t.HillWavelength, def.Seed);
        foreach (var r in t.Ridges)
        {
            var d = DistanceToSegment(p, r.From, r.To);
            h += r.Height * MathF.Exp(-(d * d) / (r.Width * r.Width * 0.25f));
        }
        if (t.Ledge is { } l)
        {
            var dir = Vector2.Normalize(l.To - l.From);
            // Left of the line (seen along it) is +; the line is the road's shelf.
            var side = (p.X - l.From.X) * dir.Y - (p.Y - l.From.Y) * dir.X;
            side = -side;
            var along = Vector2.Dot(p - l.From, dir);
            var len = Vector2.Distance(l.From, l.To);
            var fade = Smooth(Math.Clamp(1 - MathF.Max(-along, along - len) / 40f, 0, 1));
            h += fade * (side > 0 ? l.Rise * Smooth(Math.Clamp(side / l.Width, 0, 1)) : -l.Drop * Smooth(Math.Clamp(-side / l.Width, 0, 1)));
        }
        if (t.Pit is { } pit)
        {
            var d = Vector2.Distance(p, pit.At) / pit.Radius;
            if (d < 1.15f)
            {
                // Terraced bowl: depth in steps, each step's riser a steep band.
                var depth = (1 - Math.Clamp(d, 0, 1)) * pit.Terraces;
                var step = MathF.Floor(depth) + Smooth(Math.Clamp((depth - MathF.Floor(depth)) * 3f, 0, 1));
                var rim = d > 1 ? Smooth((1.15f - d) / 0.15f) : 1;
                h -= pit.Depth * (step / pit.Terraces) * rim;
            }
        }
        foreach (var m in t.Mud)
        {
            var d = Vector2.Distance(p, m.At) / m.Radius;
            if (d < 1) h += 0.12f * (1 - d) * MathF.Sin(p.X * 1.7f) * MathF.Sin(p.Y * 1.3f);
        }
        return h;
    }

    /// <summary>Samples the route every metre, takes the ground there, smooths it and limits its slope both ways.</summary>
    void GradeRoad(float padHeight)
    {
        var route = def.Route;
        var station = 0f;
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            var len = Vector2.Distance(a, b);
            var steps = Math.Max(1, (int)MathF.Ceiling(len));
            for (var s = 0; s < steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                roadPoints.Add(p);
                roadStations.Add(station + len * s / steps);
            }
            station += len;
        }
        roadPoints.Add(route[^1]);
        roadStations.Add(station);
        var raw = new float[roadPoints.Count];
        for (var i = 0; i < raw.Length; i++) raw[i] = HeightAt(roadPoints[i]);
        // The road ends on the pad.
        for (var i = 0; i < raw.Length; i++)
            if (roadStations[^1] - roadStations[i] < 6) raw[i] = padHeight;
        var smooth = new float[raw.Length];
        const int window = 8;
        for (var i = 0; i < raw.Length; i++)
        {
            float sum = 0; var c = 0;
            for (var j = Math.Max(0, i - window); j <= Math.Min(raw.Length - 1, i + window); j++) { sum += raw[j]; c++; }
            smooth[i] = sum / c;
        }
        var max = def.MaxSlope;
        for (var i = 1; i < smooth.Length; i++)
        {
            var ds = roadStations[i] - roadStations[i - 1];
            smooth[i] = Math.Clamp(smooth[i], smooth[i - 1] - max * ds, smooth[i - 1] + max * ds);
        }
        for (var i = smooth.Length - 2; i >= 0; i--)
        {
            var ds = roadStations[i + 1] - roadStations[i];
            smooth[i] = Math.Clamp(smooth[i], smooth[i + 1] - max * ds, smooth[i + 1] + max * ds);
        }
        roadHeights.AddRange(smooth);
    }

    (float Distance, float Height) Nearest(Vector2 p)
    {
        var best = float.MaxValue;
        var height = 0f;
        var route = def.Route;
        var k = 0;
        for (var i = 0; i < route.Count - 1; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var u = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            var d = Vector2.DistanceSquared(p, a + ab * u);
            var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(len2)));
            if (d < best)
            {
                best = d;
                var f = u * steps;
                var j = Math.Min((int)f, steps - 1);
                var h0 = roadHeights.Count > k + j ? roadHeights[k + j] : 0;
                var h1 = roadHeights.Count > k + j + 1 ? roadHeights[k + j + 1] : h0;
                height = Lerp(h0, h1, f - j);
            }
            k += steps;
        }
        return (MathF.Sqrt(best), height);
    }

    void Blend(Func<Vector2, float, float> f) => Rows(z =>
    {
        for (var x = 0; x < Samples; x++)
        {
            var i = z * Samples + x;
            Heights[i] = f(new Vector2(x * Cell - half, z * Cell - half), Heights[i]);
        }
    });

    /// <summary>Every row of samples once: side by side when this ground is built in parallel. A row touches only its own samples.</summary>
    void Rows(Action<int> row)
    {
        if (parallel) Parallel.For(0, Samples, row);
        else
            for (var z = 0; z < Samples; z++) row(z);
    }

    public static float DistanceToPath(Vector2 p, IReadOnlyList<Vector2> path)
    {
        var best = float.MaxValue;
        for (var i = 0; i < path.Count - 1; i++) best = MathF.Min(best, DistanceToSegment(p, path[i], path[i + 1]));
        return best;
    }

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var u = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.Distance(p, a + ab * u);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    /// <summary>Three octaves of value noise, about -1..1.</summary>
    static float Fbm(Vector2 p, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < 3; o++)
        {
            sum += amp * ValueNoise(p, seed + o * 101);
            norm += amp;
            amp *= 0.45f;
            p *= 2.1f;
        }
        return sum / norm;
    }

    static float ValueNoise(Vector2 p, int seed)
    {
        var x0 = (int)MathF.Floor(p.X);
        var z0 = (int)MathF.Floor(p.Y);
        var u = Smooth(p.X - x0);
        var w = Smooth(p.Y - z0);
        var a = Lerp(Hash(x0, z0, seed), Hash(x0 + 1, z0, seed), u);
        var b = Lerp(Hash(x0, z0 + 1, seed), Hash(x0 + 1, z0 + 1, seed), u);
        return Lerp(a, b, w);
    }

    static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + z * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
