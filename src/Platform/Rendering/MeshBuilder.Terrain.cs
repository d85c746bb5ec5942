using System.Numerics;

namespace Trailbreaker.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>Indexed meshes on the GPU take 16-bit indices: at most this many vertices per mesh.</summary>
    public const int MaxIndexedVertices = 65535;

    /// <summary>One chunk of a terrain and the sample cells it covers.</summary>
    public readonly record struct TerrainChunk(Mesh Mesh, int FirstX, int FirstZ, int CellsX, int CellsZ);

    /// <summary>
    /// A height field as meshes of at most <see cref="MaxIndexedVertices"/> vertices each. heights[x, z] is the
    /// height in metres of the sample at (x·cellSize, z·cellSize); the chunks share their edge samples so they
    /// meet without cracks. Normals come from the whole field, so shading runs smoothly over chunk seams.
    /// UVs repeat every <paramref name="uvTile"/> metres; <paramref name="colorize"/> (position, normal) gives
    /// vertex colours (grass on the flat, earth on the slopes).
    /// </summary>
    public static List<TerrainChunk> Terrain(float[,] heights, float cellSize, int chunkCells = 64, float uvTile = 4f,
        Func<Vector3, Vector3, Rgba>? colorize = null)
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
                var w = cx + 1;
                var count = w * (cz + 1);
                var pos = new Vector3[count];
                var nor = new Vector3[count];
                var uv = new Vector2[count];
                var col = colorize != null ? new Rgba[count] : null;
                for (var j = 0; j <= cz; j++)
                    for (var i = 0; i <= cx; i++)
                    {
                        int x = x0 + i, z = z0 + j, v = j * w + i;
                        pos[v] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
                        nor[v] = FieldNormal(heights, x, z, cellSize);
                        uv[v] = new Vector2(pos[v].X / tile, pos[v].Z / tile);
                        if (col != null)
                            col[v] = colorize!(pos[v], nor[v]);
                    }
                var idx = new int[cx * cz * 6];
                var k = 0;
                for (var j = 0; j < cz; j++)
                    for (var i = 0; i < cx; i++)
                    {
                        int a = j * w + i, b = a + w, c = b + 1, d = a + 1;
                        idx[k++] = a; idx[k++] = b; idx[k++] = c;
                        idx[k++] = a; idx[k++] = c; idx[k++] = d;
                    }
                var mesh = new Mesh($"Terrain {x0},{z0}");
                mesh.Set(pos, idx, nor, uv, col);
                chunks.Add(new TerrainChunk(mesh, x0, z0, cx, cz));
            }
        return chunks;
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
