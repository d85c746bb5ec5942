using System.Numerics;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Content.Levels;

/// <summary>
/// The heavy, scene-free part of a level: the height field, the terrain meshes, the terrain's collision shapes
/// and the merged scenery meshes. Made on a worker thread while the loading screen runs; the template then only
/// creates objects around it.
/// </summary>
public sealed class LevelBuild
{
    /// <summary>Merged meshes stay under the 16-bit index limit with room to spare.</summary>
    const int MaxMergedVertices = 60000;

    LevelBuild(LevelDef def, LevelGround ground, List<MeshBuilder.TerrainChunk> chunks, TriangleSoup soup, List<Mesh> scenery,
        List<Blocker> blockers, double ms)
    {
        Def = def;
        Ground = ground;
        Chunks = chunks;
        Soup = soup;
        Scenery = scenery;
        Blockers = blockers;
        Milliseconds = ms;
    }

    /// <summary>A solid box standing for a piece of scenery (a tree's trunk or crown, a rock): centre, size, turn about y in degrees.</summary>
    public readonly record struct Blocker(Vector3 Center, Vector3 Size, float Yaw);

    public LevelDef Def { get; }
    public LevelGround Ground { get; }
    public IReadOnlyList<MeshBuilder.TerrainChunk> Chunks { get; }
    public TriangleSoup Soup { get; }
    public IReadOnlyList<Mesh> Scenery { get; }

    /// <summary>Collision boxes of the trees and rocks: a vehicle cannot drive through them, nor a camera see through them.</summary>
    public IReadOnlyList<Blocker> Blockers { get; }

    /// <summary>How long the precomputation took (wall clock).</summary>
    public double Milliseconds { get; }

    /// <summary>Builds everything heavy; touches no scene state, so any thread will do.</summary>
    public static LevelBuild Make(LevelDef def)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var g = new LevelGround(def);
        var n = g.Samples;
        var grid = new float[n, n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                grid[x, z] = g.H(x, z);
        var palette = LevelPalette.For(def);
        // The three heavy parts read the finished ground only, so they run side by side.
        var soupTask = Task.Run(() => TerrainCollider.Precompute(g.Heights, n, n, g.Cell));
        var sceneryTask = Task.Run(() => Scatter(def, g, palette));
        // Chunks of 32 cells (64 m) are small enough for the far ones to be drawn coarse.
        var chunks = MeshBuilder.Terrain(grid, g.Cell, 32, 4f, (p, nor) =>
        {
            var ix = Math.Clamp((int)MathF.Round(p.X / g.Cell), 0, n - 1);
            var iz = Math.Clamp((int)MathF.Round(p.Z / g.Cell), 0, n - 1);
            return palette.Ground(def, g, p + g.Origin, nor, g.Road[iz * n + ix]);
        });
        var soup = soupTask.GetAwaiter().GetResult();
        var (scenery, blockers) = sceneryTask.GetAwaiter().GetResult();
        return new LevelBuild(def, g, chunks, soup, scenery, blockers, watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>Trees, rocks and bushes placed by the level's seed, away from the road, the parking and the water.</summary>
    static (List<Mesh>, List<Blocker>) Scatter(LevelDef def, LevelGround g, LevelPalette palette)
    {
        var blockers = new List<Blocker>();
        var rng = new Random(def.Seed * 31 + 7);
        var half = def.Terrain.Size / 2 - 2;
        var trunk = MeshBuilder.Cylinder(0.18f, 1f, 7, center: new Vector3(0, 0.5f, 0));
        var crown = MeshBuilder.Cone(1.4f, 3.2f, 8, center: new Vector3(0, 1.6f, 0));
        var ball = MeshBuilder.Sphere(1f, 8, 6);
        // Scenery is merged per square of a coarse grid, not in placement order: a merged mesh then covers one
        // patch of the level, and the renderer can skip the patches behind the camera.
        const int Patches = 4;
        var patchSize = def.Terrain.Size / Patches;
        var cells = new SortedDictionary<int, (List<MeshBuilder.Part> Parts, int Vertices)>();
        var meshes = new List<Mesh>();
        void Add(Mesh m, Matrix4x4 t, Rgba c)
        {
            var at = t.Translation;
            var cx = Math.Clamp((int)((at.X + def.Terrain.Size / 2) / patchSize), 0, Patches - 1);
            var cz = Math.Clamp((int)((at.Z + def.Terrain.Size / 2) / patchSize), 0, Patches - 1);
            var key = cz * Patches + cx;
            if (!cells.TryGetValue(key, out var cell))
                cell = (new List<MeshBuilder.Part>(), 0);
            if (cell.Vertices + m.VertexCount > MaxMergedVertices)
            {
                Flush(cell.Parts);
                cell.Vertices = 0;
            }
            cell.Parts.Add(new MeshBuilder.Part(m, t, c));
            cells[key] = (cell.Parts, cell.Vertices + m.VertexCount);
        }
        void Flush(List<MeshBuilder.Part> parts)
        {
            if (parts.Count == 0) return;
            meshes.Add(MeshBuilder.Merge(parts, "Scenery " + meshes.Count));
            parts.Clear();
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
        Vector2 Any() => new((float)(rng.NextDouble() * 2 - 1) * half, (float)(rng.NextDouble() * 2 - 1) * half);
        for (var i = 0; i < def.Scenery.Trees; i++)
        {
            var p = Any();
            if (!Free(p, 5)) continue;
            var y = g.HeightAt(p);
            var s = 0.8f + (float)rng.NextDouble() * 0.7f;
            var at = new Vector3(p.X, y - 0.2f, p.Y);
            var height = 1.6f * s;
            Add(trunk, Matrix4x4.CreateScale(s, height, s) * Matrix4x4.CreateTranslation(at), palette.Trunk);
            var leaf = palette.Leaf(rng.NextDouble());
            Add(crown, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(at + new Vector3(0, height * 0.8f, 0)), leaf);
            Add(crown, Matrix4x4.CreateScale(s * 0.75f) * Matrix4x4.CreateTranslation(at + new Vector3(0, height * 0.8f + 1.6f * s, 0)), leaf * 1.08f);
            // The trunk up to the crown, and the crown from a little above its rim to the top of the upper cone.
            blockers.Add(new Blocker(at + new Vector3(0, height * 0.4f, 0), new Vector3(0.4f * s, height * 0.8f, 0.4f * s), 0));
            var crownLow = height * 0.8f + 0.3f * s;
            var crownHigh = height * 0.8f + 1.6f * s + 2.4f * s;
            blockers.Add(new Blocker(at + new Vector3(0, (crownLow + crownHigh) / 2, 0), new Vector3(1.9f * s, crownHigh - crownLow, 1.9f * s), 0));
        }
        for (var i = 0; i < def.Scenery.Rocks; i++)
        {
            var p = Any();
            if (!Free(p, 3)) continue;
            var s = 0.4f + (float)(rng.NextDouble() * rng.NextDouble()) * 2.2f;
            var yaw = (float)rng.NextDouble() * 6.28f;
            var rot = Matrix4x4.CreateRotationY(yaw);
            var rockAt = new Vector3(p.X, g.HeightAt(p), p.Y);
            Add(ball, Matrix4x4.CreateScale(s * 1.3f, s * 0.7f, s) * rot * Matrix4x4.CreateTranslation(rockAt),
                palette.Rock * (0.85f + (float)rng.NextDouble() * 0.3f));
            // A box inside the rounded rock, so its edges do not stick out past the surface.
            blockers.Add(new Blocker(rockAt, new Vector3(2.1f * s, 1.2f * s, 1.6f * s), -yaw * 180f / MathF.PI));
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
            Flush(cell.Parts);
        return (meshes, blockers);
    }
}
