using System.Numerics;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The heavy, scene-free part of a level: the height field, the terrain meshes, the terrain's collision shapes
/// and the merged scenery meshes. Made on a worker thread while the loading screen runs; the template then only
/// creates objects around it.
/// </summary>
public sealed class LevelBuild
{
    /// <summary>Merged meshes stay under the 16-bit index limit with room to spare.</summary>
    const int MaxMergedVertices = 60000;

    LevelBuild(LevelDef def, LevelGround ground, List<MeshBuilder.TerrainChunk> chunks, Task<TriangleSoup> soup, Scattered scenery,
        List<Mesh> road, Mesh? markers, Texture roadTexture, Texture detail, (Texture? Water, Texture? Slab) pieces, double ms)
    {
        WaterTexture = pieces.Water;
        SlabTexture = pieces.Slab;
        Def = def;
        Ground = ground;
        Chunks = chunks;
        soupTask = soup;
        Scenery = scenery.Meshes;
        SceneryCoarse = scenery.Coarse;
        Solids = scenery.Solids;
        Road = road;
        Markers = markers;
        RoadTexture = roadTexture;
        DetailTexture = detail;
        looksMs = ms;
    }

    readonly Task<TriangleSoup> soupTask;
    readonly double looksMs;
    double soupMs;

    /// <summary>Scenery near the route is solid within this many metres of the road's centre line; beyond it nobody drives.</summary>
    public const float SolidReach = 30f;

    /// <summary>A solid box standing for a piece of scenery (a trunk, a crown, a rock): centre, size, turn about y in degrees.</summary>
    public readonly record struct Solid(Vector3 Center, Vector3 Size, float Yaw);

    sealed record Scattered(List<Mesh> Meshes, List<Mesh> Coarse, List<Solid> Solids);

    public LevelDef Def { get; }
    public LevelGround Ground { get; }
    public IReadOnlyList<MeshBuilder.TerrainChunk> Chunks { get; }
    /// <summary>
    /// The terrain's collision shapes, staged in a physics world of their own; waits for them while they are still
    /// being made. They take longest of the build and nothing but the scene's physics needs them, so a build is
    /// handed over with its looks done and its shapes still on their way (<see cref="SoupReady"/>).
    /// </summary>
    public TriangleSoup Soup => soupTask.GetAwaiter().GetResult();

    /// <summary>Done once <see cref="Soup"/> is ready (faulted if making it failed).</summary>
    public Task SoupReady => soupTask;
    public IReadOnlyList<Mesh> Scenery { get; }

    /// <summary>The same patches with fewer facets, one for each of <see cref="Scenery"/>, drawn at a distance.</summary>
    public IReadOnlyList<Mesh> SceneryCoarse { get; }

    /// <summary>Collision boxes of the trees and rocks near the route: a vehicle stops against them, and a camera cannot see through them.</summary>
    public IReadOnlyList<Solid> Solids { get; }

    /// <summary>The road's ribbon in lengths, and the chevron boards at its bends (null on a level without bends).</summary>
    public IReadOnlyList<Mesh> Road { get; }
    public Mesh? Markers { get; }
    public Texture RoadTexture { get; }
    public Texture DetailTexture { get; }

    /// <summary>
    /// The river's and ponds' ripple image, and the bedrock slabs' (null where the level has none). Made here rather
    /// than when the level's objects are created, which happens in the scene switch on the main thread.
    /// </summary>
    public Texture? WaterTexture { get; }
    public Texture? SlabTexture { get; }

    /// <summary>How long the precomputation took (wall clock), the shapes included once they are done.</summary>
    public double Milliseconds => Math.Max(looksMs, Volatile.Read(ref soupMs));

    /// <summary>Builds everything heavy; touches no scene state, so any thread will do.</summary>
    public static LevelBuild Make(LevelDef def) => Make(def, parallel: true);

    /// <summary>
    /// As <see cref="Make(LevelDef)"/>; with <paramref name="parallel"/> false every part runs on the calling thread,
    /// one after another (a build made in the background while a level is driven, which must not take cores from
    /// the drawing).
    /// </summary>
    public static LevelBuild Make(LevelDef def, bool parallel)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The heavy parts read the finished ground only, so they run side by side.
        Task<T> Run<T>(Func<T> work) => parallel ? Task.Run(work) : Task.FromResult(work());
        Task<T> After<TFirst, T>(Task<TFirst> first, Func<TFirst, T> then) => parallel
            ? first.ContinueWith(t => then(t.GetAwaiter().GetResult()), TaskScheduler.Default)
            : Task.FromResult(then(first.GetAwaiter().GetResult()));
        // The ground's grain reads nothing of the ground: it is drawn while the heights are made.
        var grainTask = Run(() => LevelTextures.Detail(def.Look.Detail, def.Look.DetailStrength, def.Seed));
        // The terrain's triangles go into a physics world of their own here, beside the meshes: the driving scene's
        // world is made around it, and the main thread does not spend tens of milliseconds inserting them. It is
        // the longest part of the build, so it starts as soon as the heights are final, before the ground kinds.
        // On a thread of its own rather than the pool's, whose few threads the other parts (and whatever else the
        // game has running) may hold when it is asked for.
        Task<TriangleSoup>? soupTask = null;
        LevelBuild? made = null;
        var soupDoneMs = 0.0;
        TriangleSoup Soup(LevelGround ground)
        {
            var soup = TerrainCollider.Precompute(ground.Heights, ground.Samples, ground.Samples, ground.Cell);
            soup.Stage(ground.Origin);
            lock (watch)
            {
                soupDoneMs = watch.Elapsed.TotalMilliseconds;
                if (made != null) Volatile.Write(ref made.soupMs, soupDoneMs);
            }
            return soup;
        }
        var g = new LevelGround(def, ground => soupTask = parallel
            ? Task.Factory.StartNew(() => Soup(ground), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : Task.FromResult(Soup(ground)), parallel);
        var n = g.Samples;
        var grid = new float[n, n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                grid[x, z] = g.H(x, z);
        var palette = LevelPalette.For(def);
        // The scenery follows the grain: the contact shadows match its average tone.
        var sceneryTask = After(grainTask, grain => (Scatter(def, g, palette, Brightness(grain)), grain));
        // Chunks of 32 cells (64 m) are small enough for the far ones to be drawn coarse; the cells the road's
        // ribbon covers wholly are left out. The road follows on this thread: the two together take less than the
        // terrain's shapes, so one thread for them leaves a core to those on a machine of few cores, where a task of
        // its own made four parts share three.
        var chunks = MeshBuilder.Terrain(grid, g.Cell, 32, 4f, (p, nor) =>
        {
            var ix = Math.Clamp((int)MathF.Round(p.X / g.Cell), 0, n - 1);
            var iz = Math.Clamp((int)MathF.Round(p.Z / g.Cell), 0, n - 1);
            return palette.Ground(def, g, p + g.Origin, nor, g.Road[iz * n + ix]);
        }, LevelRoad.CoveredCells(def, g));
        var road = LevelRoad.Ribbon(def, g);
        var markers = LevelRoad.MarkerMesh(def, g);
        var roadTexture = LevelTextures.Road(def.Look.Road, def.Look.Verge, def.Seed);
        var pieces = PieceTextures(def);
        var (scenery, detail) = sceneryTask.GetAwaiter().GetResult();
        // The shapes may still be on their way: the build is handed over without waiting for them.
        lock (watch)
        {
            made = new LevelBuild(def, g, chunks, soupTask!, scenery, road, markers, roadTexture, detail, pieces, watch.Elapsed.TotalMilliseconds);
            made.soupMs = soupDoneMs;
        }
        return made;
    }

    /// <summary>The images of the level's water and slabs, as <see cref="LevelBuilder"/> dresses them (one of each a level).</summary>
    static (Texture? Water, Texture? Slab) PieceTextures(LevelDef def)
    {
        var water = def.Terrain.River != null || def.Hurdles.Any(h => h.Kind == "water") ? LevelBuilder.WaterImage() : null;
        var slab = def.Pieces.FirstOrDefault(p => p.Kind == "slab") is { } first ? LevelBuilder.SlabImage(def.Look, first) : null;
        return (water, slab);
    }

    /// <summary>The average of an image's red channel, 0 to 1 (the grain is grey).</summary>
    static float Brightness(Texture t)
    {
        var px = t.Pixels;
        long sum = 0;
        for (var i = 0; i < px.Length; i += 4) sum += px[i];
        return sum / (255f * Math.Max(1, px.Length / 4));
    }

    /// <summary>Trees, rocks and bushes placed by the level's seed, away from the road, the parking and the water.</summary>
    static Scattered Scatter(LevelDef def, LevelGround g, LevelPalette palette, float grain)
    {
        var rng = new Random(def.Seed * 31 + 7);
        var half = def.Terrain.Size / 2 - 2;
        // Each shape with a coarse twin of fewer facets: past a few tens of metres the facets are a pixel or two
        // apart, and on a software rasteriser every triangle costs the drawing thread alike, seen or not.
        var trunk = (MeshBuilder.Cylinder(0.18f, 1f, 7, center: new Vector3(0, 0.5f, 0)), MeshBuilder.Cylinder(0.18f, 1f, 4, center: new Vector3(0, 0.5f, 0)));
        var crown = (MeshBuilder.Cone(1.4f, 3.2f, 8, center: new Vector3(0, 1.6f, 0)), MeshBuilder.Cone(1.4f, 3.2f, 5, center: new Vector3(0, 1.6f, 0)));
        var ball = (MeshBuilder.Sphere(1f, 8, 6), MeshBuilder.Sphere(1f, 5, 4));
        // Crowns are many and seen at a distance: fewer facets than the rocks and bushes.
        var crownBall = (MeshBuilder.Sphere(1f, 7, 4), MeshBuilder.Sphere(1f, 5, 3));
        var solids = new List<Solid>();
        // Scenery is merged per square of a grid of about 40 m, not in placement order: a merged mesh then covers
        // one patch of the level, the renderer can skip the patches behind the camera and draw the far ones coarse.
        var patches = Math.Clamp((int)MathF.Round(def.Terrain.Size / 40f), 4, 12);
        var patchSize = def.Terrain.Size / patches;
        var cells = new SortedDictionary<int, (List<MeshBuilder.Part> Parts, List<MeshBuilder.Part> Coarse, int Vertices)>();
        var meshes = new List<Mesh>();
        var coarse = new List<Mesh>();
        void Add((Mesh Full, Mesh? Coarse) m, Matrix4x4 t, Rgba? c)
        {
            var at = t.Translation;
            var cx = Math.Clamp((int)((at.X + def.Terrain.Size / 2) / patchSize), 0, patches - 1);
            var cz = Math.Clamp((int)((at.Z + def.Terrain.Size / 2) / patchSize), 0, patches - 1);
            var key = cz * patches + cx;
            if (!cells.TryGetValue(key, out var cell))
                cell = (new List<MeshBuilder.Part>(), new List<MeshBuilder.Part>(), 0);
            if (cell.Vertices + m.Full.VertexCount > MaxMergedVertices)
            {
                Flush(cell.Parts, cell.Coarse);
                cell.Vertices = 0;
            }
            cell.Parts.Add(new MeshBuilder.Part(m.Full, t, c));
            if (m.Coarse != null) cell.Coarse.Add(new MeshBuilder.Part(m.Coarse, t, c));
            cells[key] = (cell.Parts, cell.Coarse, cell.Vertices + m.Full.VertexCount);
        }
        void Flush(List<MeshBuilder.Part> parts, List<MeshBuilder.Part> coarseParts)
        {
            if (parts.Count == 0) return;
            meshes.Add(MeshBuilder.Merge(parts, "Scenery " + meshes.Count));
            coarse.Add(MeshBuilder.Merge(coarseParts, "Scenery " + (meshes.Count - 1) + " coarse"));
            parts.Clear();
            coarseParts.Clear();
        }
        bool Free(Vector2 p, float clearance)
        {
            if (g.RoadDistanceNear(p) < def.RoadWidth / 2 + clearance + g.Cell) return false;
            if (Vector2.Distance(p, def.Parking.At) < def.Parking.Size.Length() / 2 + 5) return false;
            if (def.Terrain.River is { } r && LevelGround.DistanceToPath(p, r.Path) < r.Width / 2 + 3) return false;
            if (def.Terrain.Pit is { } pit && Vector2.Distance(p, pit.At) < pit.Radius * 0.9f) return false;
            foreach (var m in def.Terrain.Mud)
                if (Vector2.Distance(p, m.At) < m.Radius) return false;
            return true;
        }
        // grain: the ground image's average tone, so a shade patch's rim meets the textured ground round it evenly.
        // A soft contact shadow: a low disc on the ground, dark under the plant or stone and exactly the ground's
        // colour at its rim, so it has no edge. Only in the full-detail meshes: from afar it is a pixel or two.
        void Shade(Vector2 p, float radius, float depth) => Add((Disc(p, radius, depth, 10), Disc(p, radius, depth, 5)), Matrix4x4.Identity, null);
        Mesh Disc(Vector2 p, float radius, float depth, int segments)
        {
            var pos = new Vector3[segments + 1];
            var nor = new Vector3[segments + 1];
            var col = new Rgba[segments + 1];
            for (var k = 0; k <= segments; k++)
            {
                var q = k == 0 ? p : p + radius * new Vector2(MathF.Cos(k * MathF.Tau / segments), MathF.Sin(k * MathF.Tau / segments));
                var h = g.HeightAt(q);
                var normal = Vector3.Normalize(new Vector3(g.HeightAt(q - Vector2.UnitX) - g.HeightAt(q + Vector2.UnitX), 2,
                    g.HeightAt(q - Vector2.UnitY) - g.HeightAt(q + Vector2.UnitY)));
                var at = new Vector3(q.X, h, q.Y);
                var ground = palette.Ground(def, g, at, normal, 0) * grain;
                pos[k] = at + normal * 0.09f;
                nor[k] = normal;
                col[k] = (k == 0 ? ground * (1 - depth) : ground) with { A = 1 };
            }
            var idx = new int[segments * 3];
            for (var k = 0; k < segments; k++)
            {
                var j = (k + 1) % segments;
                // Counter-clockwise seen from above, so the disc faces up.
                (idx[k * 3], idx[k * 3 + 1], idx[k * 3 + 2]) = (0, 1 + j, 1 + k);
            }
            var disc = new Mesh("Shade");
            disc.Set(pos, idx, nor, new Vector2[segments + 1], col);
            return disc;
        }
        Vector2 Any() => new((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);
        var kind = def.Look.Trees;
        for (var i = 0; i < def.Scenery.Trees; i++)
        {
            var p = Any();
            if (!Free(p, 5)) continue;
            var s = 0.8f + (float)rng.NextDouble() * 0.7f;
            var at = new Vector3(p.X, g.HeightAt(p) - 0.2f, p.Y);
            var leaf = palette.Leaf(rng.NextDouble());
            var near = g.RoadDistanceNear(p) < SolidReach;
            // Trunk height and crown box (bottom, top, half width) for the solid shapes, per kind.
            float height, crownLow, crownHigh, crownHalf;
            switch (kind)
            {
                case "broadleaf":
                    height = 1.9f * s;
                    Add(trunk, Matrix4x4.CreateScale(s * 1.3f, height + 0.6f * s, s * 1.3f) * Matrix4x4.CreateTranslation(at), palette.Trunk);
                    Add(crownBall, Matrix4x4.CreateScale(1.9f * s, 1.5f * s, 1.9f * s) * Matrix4x4.CreateTranslation(at + new Vector3(0, height + 1.1f * s, 0)), leaf);
                    Add(crownBall, Matrix4x4.CreateScale(1.2f * s) * Matrix4x4.CreateTranslation(at + new Vector3(0.7f * s, height + 2.1f * s, 0.3f * s)), leaf * 1.1f);
                    (crownLow, crownHigh, crownHalf) = (height - 0.2f * s, height + 3f * s, 1.4f * s);
                    break;
                case "birch":
                    height = 3.2f * s;
                    Add(trunk, Matrix4x4.CreateScale(s * 0.8f, height + 1.5f * s, s * 0.8f) * Matrix4x4.CreateTranslation(at), palette.Trunk);
                    Add(crownBall, Matrix4x4.CreateScale(1.0f * s, 2.0f * s, 1.0f * s) * Matrix4x4.CreateTranslation(at + new Vector3(0, height + 1.1f * s, 0)), leaf);
                    (crownLow, crownHigh, crownHalf) = (height - 0.6f * s, height + 3f * s, 0.75f * s);
                    break;
                case "dead":
                    height = 3.4f * s;
                    Add(trunk, Matrix4x4.CreateScale(s * 1.1f, height, s * 1.1f) * Matrix4x4.CreateTranslation(at), palette.Trunk);
                    // Bare branches, leaning out and up.
                    for (var k = 0; k < 3; k++)
                    {
                        var yaw = (float)rng.NextDouble() * 6.28f;
                        var branch = Matrix4x4.CreateScale(s * 0.5f, 1.3f * s, s * 0.5f) * Matrix4x4.CreateRotationZ(0.9f) * Matrix4x4.CreateRotationY(yaw)
                                     * Matrix4x4.CreateTranslation(at + new Vector3(0, height * (0.5f + 0.15f * k), 0));
                        Add(trunk, branch, palette.Trunk * 0.9f);
                    }
                    (crownLow, crownHigh, crownHalf) = (0, 0, 0);
                    break;
                case "shrub":
                    // Low scrub of the dry country: a few flattened domes, no trunk to speak of.
                    height = 0;
                    for (var k = 0; k < 3; k++)
                        Add(ball, Matrix4x4.CreateScale(1.1f * s, 0.7f * s, 1.1f * s)
                                  * Matrix4x4.CreateTranslation(at + new Vector3((k - 1) * 0.8f * s, 0.35f * s + 0.15f * k * s, (k % 2) * 0.6f * s)), leaf * (0.9f + 0.1f * k));
                    (crownLow, crownHigh, crownHalf) = (0.1f, 1.1f * s, 1.4f * s);
                    break;
                default:
                    // Pines; under snow their upper cone wears a white cap.
                    height = 1.6f * s;
                    Add(trunk, Matrix4x4.CreateScale(s, height, s) * Matrix4x4.CreateTranslation(at), palette.Trunk);
                    Add(crown, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(at + new Vector3(0, height * 0.8f, 0)), leaf);
                    var top = Matrix4x4.CreateScale(s * 0.75f) * Matrix4x4.CreateTranslation(at + new Vector3(0, height * 0.8f + 1.6f * s, 0));
                    Add(crown, top, kind == "snowpine" ? Rgba.FromHex("#F2F4F6") : leaf * 1.08f);
                    (crownLow, crownHigh, crownHalf) = (height * 0.8f + 0.3f * s, height * 0.8f + 4f * s, 0.95f * s);
                    break;
            }
            Shade(p, kind switch { "broadleaf" => 2.2f, "birch" => 1.3f, "dead" => 0.9f, "shrub" => 1.9f, _ => 1.6f } * s,
                kind is "dead" ? 0.3f : 0.5f);
            if (!near) continue;
            if (height > 0)
                solids.Add(new Solid(at + new Vector3(0, height / 2 + 0.1f, 0), new Vector3(0.4f * s, height + 0.2f, 0.4f * s), 0));
            if (crownHalf > 0)
                solids.Add(new Solid(at + new Vector3(0, (crownLow + crownHigh) / 2, 0), new Vector3(2 * crownHalf, crownHigh - crownLow, 2 * crownHalf), 0));
        }
        for (var i = 0; i < def.Scenery.Rocks; i++)
        {
            var p = Any();
            if (!Free(p, 3)) continue;
            var s = 0.4f + (float)(rng.NextDouble() * rng.NextDouble()) * 2.2f;
            var yaw = (float)rng.NextDouble() * 6.28f;
            var rockAt = new Vector3(p.X, g.HeightAt(p), p.Y);
            Add(ball, Matrix4x4.CreateScale(s * 1.3f, s * 0.7f, s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(rockAt),
                palette.Rock * (0.85f + (float)rng.NextDouble() * 0.3f));
            if (s > 0.7f) Shade(p, s * 1.7f, 0.4f);
            // A box inside the rounded rock, so its corners do not stand out past the surface; pebbles stay loose.
            if (s > 0.6f && g.RoadDistanceNear(p) < SolidReach)
                solids.Add(new Solid(rockAt, new Vector3(2.1f * s, 1.2f * s, 1.6f * s), yaw * 180f / MathF.PI));
        }
        for (var i = 0; i < def.Scenery.Bushes; i++)
        {
            var p = Any();
            if (!Free(p, 3)) continue;
            var s = 0.5f + (float)rng.NextDouble() * 0.6f;
            Add(ball, Matrix4x4.CreateScale(s * 1.2f, s * 0.8f, s * 1.2f) * Matrix4x4.CreateTranslation(new Vector3(p.X, g.HeightAt(p) + s * 0.3f, p.Y)),
                palette.Leaf(rng.NextDouble()) * 0.9f);
        }
        foreach (var cell in cells.Values)
            Flush(cell.Parts, cell.Coarse);
        return new Scattered(meshes, coarse, solids);
    }
}
