using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>Indexed meshes on the GPU take 16-bit indices: at most this many vertices per mesh.</summary>
    public const int MaxIndexedVertices = 65535;

    /// <summary>
    /// One chunk of a terrain and the sample cells it covers. <see cref="Coarse"/> is the same ground from every
    /// second sample, with a skirt hanging from its edges that hides the seams where it meets a full chunk; the
    /// renderer draws it for chunks far enough away.
    /// </summary>
    public readonly record struct TerrainChunk(Mesh Mesh, int FirstX, int FirstZ, int CellsX, int CellsZ, Mesh? Coarse = null);

    /// <summary>
    /// A height field as meshes of at most <see cref="MaxIndexedVertices"/> vertices each. heights[x, z] is the
    /// height in metres of the sample at (x·cellSize, z·cellSize); the chunks share their edge samples so they
    /// meet without cracks. Normals come from the whole field, so shading runs smoothly over chunk seams.
    /// UVs repeat every <paramref name="uvTile"/> metres; <paramref name="colorize"/> (position, normal) gives
    /// vertex colours (grass on the flat, earth on the slopes). A cell marked in <paramref name="hidden"/> ([x, z]
    /// for the cell between samples x..x+1 and z..z+1) is left out, as is a coarse cell whose cells all are:
    /// something else covers it from every view (the road laid over the ground).
    /// </summary>
    public static List<TerrainChunk> Terrain(float[,] heights, float cellSize, int chunkCells = 64, float uvTile = 4f,
        Func<Vector3, Vector3, Rgba>? colorize = null, bool[,]? hidden = null)
    {
        var nx = heights.GetLength(0);
        var nz = heights.GetLength(1);
        var chunks = new List<TerrainChunk>();
        if (nx < 2 || nz < 2 || !(cellSize > 0))
        {
            Log.Warning($"Terrain needs at least 2×2 samples and a positive cell size (got {nx}×{nz}, {cellSize} m)");
            return chunks;
        }
        // (c + 1)² vertices must fit 16-bit indices: c ≤ 254.
        chunkCells = Math.Clamp(chunkCells, 1, 254);
        var tile = uvTile > 0 ? uvTile : 1f;
        for (var z0 = 0; z0 < nz - 1; z0 += chunkCells)
            for (var x0 = 0; x0 < nx - 1; x0 += chunkCells)
            {
                var cx = Math.Min(chunkCells, nx - 1 - x0);
                var cz = Math.Min(chunkCells, nz - 1 - z0);
                var mesh = Patch(heights, cellSize, tile, colorize, Samples(x0, cx, 1), Samples(z0, cz, 1), 0, hidden);
                mesh.Name = $"Terrain {x0},{z0}";
                Mesh? coarse = null;
                if (cx >= 4 && cz >= 4)
                {
                    // Where a full chunk meets a coarse one, the full chunk's in-between samples can stand above
                    // or below the coarse edge by up to a cell's slope; a skirt one cell deep covers that.
                    coarse = Patch(heights, cellSize, tile, colorize, Samples(x0, cx, 2), Samples(z0, cz, 2), cellSize, hidden);
                    coarse.Name = $"Terrain {x0},{z0} coarse";
                }
                chunks.Add(new TerrainChunk(mesh, x0, z0, cx, cz, coarse));
            }
        return chunks;
    }

    /// <summary>Sample indices from first to first + cells every step, always ending on the last one.</summary>
    static int[] Samples(int first, int cells, int step)
    {
        var list = new List<int>();
        for (var i = 0; i < cells; i += step) list.Add(first + i);
        list.Add(first + cells);
        return list.ToArray();
    }

    /// <summary>The grid of the given samples as one mesh, and a skirt of that depth below its edges when above 0.</summary>
    static Mesh Patch(float[,] heights, float cellSize, float tile, Func<Vector3, Vector3, Rgba>? colorize, int[] xs, int[] zs, float skirt,
        bool[,]? hidden)
    {
        int w = xs.Length, d = zs.Length;
        var grid = w * d;
        var edge = skirt > 0 ? 2 * (w + d) - 4 : 0;
        var count = grid + edge;
        var pos = new Vector3[count];
        var nor = new Vector3[count];
        var uv = new Vector2[count];
        var col = colorize != null ? new Rgba[count] : null;
        for (var j = 0; j < d; j++)
            for (var i = 0; i < w; i++)
            {
                int x = xs[i], z = zs[j], v = j * w + i;
                pos[v] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
                nor[v] = FieldNormal(heights, x, z, cellSize);
                uv[v] = new Vector2(pos[v].X / tile, pos[v].Z / tile);
                if (col != null)
                    col[v] = colorize!(pos[v], nor[v]);
            }
        var idx = new List<int>((w - 1) * (d - 1) * 6 + edge * 12);
        for (var j = 0; j < d - 1; j++)
            for (var i = 0; i < w - 1; i++)
            {
                if (hidden != null && AllHidden(hidden, xs[i], xs[i + 1], zs[j], zs[j + 1])) continue;
                int a = j * w + i, b = a + w, c = b + 1, e = a + 1;
                idx.AddRange([a, b, c, a, c, e]);
            }
        if (edge > 0)
        {
            // The border walked once around; each border vertex gets a copy hanging below it.
            var ring = new List<int>(edge);
            for (var i = 0; i < w; i++) ring.Add(i);
            for (var j = 1; j < d; j++) ring.Add(j * w + w - 1);
            for (var i = w - 2; i >= 0; i--) ring.Add((d - 1) * w + i);
            for (var j = d - 2; j > 0; j--) ring.Add(j * w);
            for (var k = 0; k < ring.Count; k++)
            {
                var top = ring[k];
                var v = grid + k;
                pos[v] = pos[top] - new Vector3(0, skirt, 0);
                nor[v] = nor[top];
                uv[v] = uv[top];
                if (col != null) col[v] = col[top];
            }
            for (var k = 0; k < ring.Count; k++)
            {
                int a = ring[k], b = ring[(k + 1) % ring.Count], a2 = grid + k, b2 = grid + (k + 1) % ring.Count;
                // Both windings: the skirt is seen from either side depending on which neighbour shows the gap.
                idx.AddRange([a, a2, b2, a, b2, b, a, b2, a2, a, b, b2]);
            }
        }
        var mesh = new Mesh("Terrain");
        mesh.Set(pos, idx.ToArray(), nor, uv, col);
        return mesh;
    }

    /// <summary>True when every cell between samples x0..x1 and z0..z1 is marked (outside the mask counts as shown).</summary>
    static bool AllHidden(bool[,] hidden, int x0, int x1, int z0, int z1)
    {
        if (x1 > hidden.GetLength(0) || z1 > hidden.GetLength(1)) return false;
        for (var z = z0; z < z1; z++)
            for (var x = x0; x < x1; x++)
                if (!hidden[x, z]) return false;
        return true;
    }

    /// <summary>The surface normal at a sample from central differences (one-sided at the border).</summary>
    public static Vector3 FieldNormal(float[,] h, int x, int z, float cellSize)
    {
        var nx = h.GetLength(0);
        var nz = h.GetLength(1);
        int xa = Math.Max(x - 1, 0), xb = Math.Min(x + 1, nx - 1);
        int za = Math.Max(z - 1, 0), zb = Math.Min(z + 1, nz - 1);
        var dx = (h[xb, z] - h[xa, z]) / ((xb - xa) * cellSize);
        var dz = (h[x, zb] - h[x, za]) / ((zb - za) * cellSize);
        return Vector3.Normalize(new Vector3(-dx, 1, -dz));
    }
}
