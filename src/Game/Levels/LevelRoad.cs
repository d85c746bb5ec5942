using System.Numerics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The road drawn over the terrain, and the chevron boards at its bends. The road is a ribbon a hand's breadth above
/// the ground along the route, cut where a track piece (bridge, ramp, planks) carries the way instead, and split into
/// lengths so the renderer can skip the ones out of view. Pure data: made on the worker with the rest of the level.
/// </summary>
public static class LevelRoad
{
    /// <summary>Metres between cross-sections of the ribbon.</summary>
    const float Step = 1.5f;

    /// <summary>Height of the ribbon over the ground: clear of the terrain's facets, too little for a tyre to show.</summary>
    public const float Lift = 0.07f;

    /// <summary>Metres of verge drawn beyond the road's edge on each side.</summary>
    const float VergeWidth = 0.6f;

    /// <summary>Cross-sections per ribbon mesh (about 60 m of road).</summary>
    const int SectionsPerMesh = 40;

    /// <summary>A route bend sharper than this (degrees) gets chevron boards on its outside.</summary>
    public const float BendDegrees = 14f;

    /// <summary>The route's right-hand side for a direction (x, z); heading 0 faces +z and positive turns towards +x.</summary>
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    public static List<Mesh> Ribbon(LevelDef def, LevelGround g)
    {
        var points = Sample(def.Route);
        // The track does not begin at the start line: it runs on behind it and narrows away into the field, so
        // neither the first view nor the orbit view shows it ending in a square edge.
        var tail = Tail(def, g);
        points.InsertRange(0, tail);
        var width = def.RoadWidth + 2 * VergeWidth;
        const int across = 6;
        var meshes = new List<Mesh>();
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var sections = 0;
        var station = 0f;
        void Flush()
        {
            if (sections >= 2)
            {
                var idx = new List<int>();
                for (var s = 0; s < sections - 1; s++)
                    for (var k = 0; k < across; k++)
                    {
                        var a = s * (across + 1) + k;
                        var b = a + across + 1;
                        idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
                    }
                var m = new Mesh("Road " + meshes.Count);
                var normals = Enumerable.Repeat(Vector3.UnitY, pos.Count).ToArray();
                m.Set(pos.ToArray(), idx.ToArray(), normals, uv.ToArray());
                meshes.Add(m);
            }
            pos.Clear();
            uv.Clear();
            sections = 0;
        }
        for (var i = 0; i < points.Count; i++)
        {
            if (i > 0) station += Vector2.Distance(points[i], points[i - 1]);
            var p = points[i];
            if (OnPiece(def, p))
            {
                Flush();
                continue;
            }
            var right = Across(points, i);
            // Over the tail the ribbon narrows to a point: full width at the start line, nothing at its far tip.
            var narrow = i < tail.Count ? Smooth(i / (float)tail.Count) : 1f;
            for (var k = 0; k <= across; k++)
            {
                var u = k / (float)across;
                var q = p + right * ((u - 0.5f) * width * MathF.Max(0.02f, narrow));
                pos.Add(new Vector3(q.X, g.HeightAt(q) + Lift, q.Y));
                // Texels about square: one tile of the image per road width.
                uv.Add(new Vector2(u, station / width));
            }
            sections++;
            if (sections == SectionsPerMesh)
            {
                // The next length starts on this section so the two meet without a gap.
                var lastPos = pos.GetRange(pos.Count - (across + 1), across + 1);
                var lastUv = uv.GetRange(uv.Count - (across + 1), across + 1);
                Flush();
                pos.AddRange(lastPos);
                uv.AddRange(lastUv);
                sections = 1;
            }
        }
        Flush();
        return meshes;
    }

    /// <summary>The way across the ribbon at point i: the direction over a few metres either side, so the ribbon turns smoothly through a waypoint.</summary>
    static Vector2 Across(List<Vector2> points, int i)
    {
        var d = points[Math.Min(points.Count - 1, i + 2)] - points[Math.Max(0, i - 2)];
        return Right(d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY);
    }

    /// <summary>How far inside the ribbon's edges a terrain cell must lie to count as covered by it (metres).</summary>
    const float CoverMargin = 0.4f;

    /// <summary>
    /// The terrain cells the ribbon covers wholly, [x, z] for the cell between samples x..x+1 and z..z+1: all four
    /// corners lie under the full-width ribbon, at least <see cref="CoverMargin"/> inside its edges. The ribbon
    /// hides them from every view above the ground, so the terrain need not draw them; on a software rasteriser a
    /// hidden pixel costs nearly what a drawn one does. Where a track piece carries the way, over the tail behind
    /// the start and past the route's end nothing is covered.
    /// </summary>
    public static bool[,] CoveredCells(LevelDef def, LevelGround g)
    {
        var n = g.Samples;
        var covered = new bool[n, n];
        var cells = new bool[n - 1, n - 1];
        var points = Sample(def.Route);
        var tail = Tail(def, g);
        points.InsertRange(0, tail);
        var reach = (def.RoadWidth + 2 * VergeWidth) / 2 - CoverMargin;
        if (reach <= 0) return cells;
        var half = (n - 1) * g.Cell / 2;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (var i = tail.Count; i + 1 < points.Count; i++)
        {
            if (OnPiece(def, points[i]) || OnPiece(def, points[i + 1])) continue;
            var (a, b) = (points[i], points[i + 1]);
            var (ra, rb) = (Across(points, i) * reach, Across(points, i + 1) * reach);
            quad[0] = a - ra;
            quad[1] = b - rb;
            quad[2] = b + rb;
            quad[3] = a + ra;
            var min = Vector2.Min(Vector2.Min(quad[0], quad[1]), Vector2.Min(quad[2], quad[3]));
            var max = Vector2.Max(Vector2.Max(quad[0], quad[1]), Vector2.Max(quad[2], quad[3]));
            int x0 = Math.Max(0, (int)MathF.Ceiling((min.X + half) / g.Cell)), x1 = Math.Min(n - 1, (int)MathF.Floor((max.X + half) / g.Cell));
            int z0 = Math.Max(0, (int)MathF.Ceiling((min.Y + half) / g.Cell)), z1 = Math.Min(n - 1, (int)MathF.Floor((max.Y + half) / g.Cell));
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    if (!covered[x, z] && InConvex(quad, new Vector2(x * g.Cell - half, z * g.Cell - half)))
                        covered[x, z] = true;
        }
        for (var z = 0; z < n - 1; z++)
            for (var x = 0; x < n - 1; x++)
                cells[x, z] = covered[x, z] && covered[x + 1, z] && covered[x, z + 1] && covered[x + 1, z + 1];
        return cells;
    }

    /// <summary>True when p lies inside the convex quad or on its edge, either winding; a folded quad holds nothing.</summary>
    static bool InConvex(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        int positive = 0, negative = 0;
        for (var k = 0; k < quad.Length; k++)
        {
            var (e0, e1) = (quad[k], quad[(k + 1) % quad.Length]);
            var cross = (e1.X - e0.X) * (p.Y - e0.Y) - (e1.Y - e0.Y) * (p.X - e0.X);
            if (cross > 1e-5f) positive++;
            else if (cross < -1e-5f) negative++;
        }
        return positive == 0 || negative == 0;
    }

    /// <summary>Metres of track drawn on behind the start line.</summary>
    internal const float TailLength = 22f;

    /// <summary>
    /// Points behind the start, far tip first, along the way the route leaves the start, stopping short of the
    /// terrain's edge.
    /// </summary>
    static List<Vector2> Tail(LevelDef def, LevelGround g)
    {
        var list = new List<Vector2>();
        var a = def.Route[0];
        var d = def.Route[1] - a;
        if (d.LengthSquared() < 1e-6f) return list;
        d = Vector2.Normalize(d);
        var half = (g.Samples - 1) * g.Cell / 2 - 3;
        var n = (int)(TailLength / Step);
        for (var k = n; k >= 1; k--)
        {
            var p = a - d * (k * Step);
            if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half) continue;
            list.Add(p);
        }
        return list;
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>True where a track piece carries the road (the ribbon would lie under a deck or on a river bed).</summary>
    static bool OnPiece(LevelDef def, Vector2 p)
    {
        foreach (var piece in def.Pieces)
            if (LevelGround.DistanceToSegment(p, piece.From, piece.To) < 0.75f)
                return true;
        return false;
    }

    /// <summary>The route every <see cref="Step"/> metres, waypoints included.</summary>
    static List<Vector2> Sample(IReadOnlyList<Vector2> route)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < route.Count - 1; i++)
        {
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(route[i], route[i + 1]) / Step));
            for (var s = 0; s < n; s++) list.Add(Vector2.Lerp(route[i], route[i + 1], s / (float)n));
        }
        list.Add(route[^1]);
        return list;
    }

    /// <summary>One chevron board: where its post stands, the way it faces (towards the driver) and the way its arrow points.</summary>
    public readonly record struct Marker(Vector2 At, Vector2 Facing, Vector2 Arrow);

    /// <summary>Three boards on the outside of every bend sharper than <see cref="BendDegrees"/>, before, at and after its waypoint.</summary>
    public static List<Marker> Markers(LevelDef def)
    {
        var list = new List<Marker>();
        var r = def.Route;
        var offset = def.RoadWidth / 2 + VergeWidth + 0.9f;
        for (var i = 1; i < r.Count - 1; i++)
        {
            var inLen = Vector2.Distance(r[i - 1], r[i]);
            var outLen = Vector2.Distance(r[i], r[i + 1]);
            if (inLen < 1 || outLen < 1) continue;
            var d1 = (r[i] - r[i - 1]) / inLen;
            var d2 = (r[i + 1] - r[i]) / outLen;
            var turn = MathF.Atan2(Vector2.Dot(d2, Right(d1)), Vector2.Dot(d2, d1)) * 180f / MathF.PI;
            if (MathF.Abs(turn) < BendDegrees) continue;
            // Positive turns right: the boards stand on the left, their arrows point right.
            var side = turn > 0 ? -1f : 1f;
            var mid = Vector2.Normalize(d1 + d2);
            var spacing = MathF.Min(7f, MathF.Min(inLen, outLen) / 3);
            foreach (var (at, d) in new[] { (r[i] - d1 * spacing, d1), (r[i], mid), (r[i] + d2 * spacing, d2) })
            {
                var p = at + Right(d) * (side * offset);
                if (OnPiece(def, p)) continue;
                list.Add(new Marker(p, -d, Right(d) * -side));
            }
        }
        return list;
    }

    /// <summary>All the boards of a level as one mesh: white posts with a dark band, white boards with a dark chevron.</summary>
    public static Mesh? MarkerMesh(LevelDef def, LevelGround g)
    {
        var markers = Markers(def);
        if (markers.Count == 0) return null;
        var parts = new List<MeshBuilder.Part>();
        var post = MeshBuilder.Box(new Vector3(0.1f, 1.3f, 0.1f), new Vector3(0, 0.65f, 0));
        var band = MeshBuilder.Box(new Vector3(0.11f, 0.2f, 0.11f));
        var board = MeshBuilder.Box(new Vector3(0.8f, 0.6f, 0.04f));
        var bar = MeshBuilder.Box(new Vector3(0.36f, 0.1f, 0.02f));
        var white = Rgba.FromHex("#F4F1EA");
        var dark = Rgba.FromHex("#1E1E1E");
        foreach (var m in markers)
        {
            var ground = new Vector3(m.At.X, g.HeightAt(m.At) - 0.1f, m.At.Y);
            var arrow = new Vector3(m.Arrow.X, 0, m.Arrow.Y);
            var face = new Vector3(m.Facing.X, 0, m.Facing.Y);
            // Rows: the board's x (the arrow's way), y (up), z (out of its face, towards the driver).
            var frame = new Matrix4x4(arrow.X, arrow.Y, arrow.Z, 0, 0, 1, 0, 0, face.X, face.Y, face.Z, 0, 0, 0, 0, 1);
            Matrix4x4 At(Vector3 local) => frame * Matrix4x4.CreateTranslation(ground + Vector3.Transform(local, frame));
            parts.Add(new MeshBuilder.Part(post, At(Vector3.Zero), white));
            parts.Add(new MeshBuilder.Part(band, At(new Vector3(0, 0.35f, 0)), dark));
            parts.Add(new MeshBuilder.Part(board, At(new Vector3(0, 1.45f, 0)), white));
            // The chevron: two bars meeting at a point on the arrow's side.
            parts.Add(new MeshBuilder.Part(bar, Matrix4x4.CreateRotationZ(-0.6f) * At(new Vector3(0, 1.53f, 0.03f)), dark));
            parts.Add(new MeshBuilder.Part(bar, Matrix4x4.CreateRotationZ(0.6f) * At(new Vector3(0, 1.37f, 0.03f)), dark));
        }
        return MeshBuilder.Merge(parts, "Bend markers");
    }
}
