using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

public class TerrainTests
{
    static float[,] Hills(int n)
    {
        var h = new float[n, n];
        for (var x = 0; x < n; x++)
            for (var z = 0; z < n; z++)
                h[x, z] = 4f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 0.02f * x;
        return h;
    }

    [Theory]
    [InlineData(257, 2f, 254)]
    [InlineData(300, 1f, 1000)]
    [InlineData(130, 1f, 64)]
    public void Chunks_fit_16_bit_indices_and_cover_every_cell(int samples, float cell, int chunkCells)
    {
        var chunks = MeshBuilder.Terrain(Hills(samples), cell, chunkCells);
        Assert.True(chunks.Count > 1);
        long cells = 0;
        foreach (var c in chunks)
        {
            Assert.InRange(c.Mesh.VertexCount, 4, MeshBuilder.MaxIndexedVertices);
            Assert.Null(c.Mesh.Validate());
            cells += (long)c.CellsX * c.CellsZ;
            Assert.Equal(c.CellsX * c.CellsZ * 2, c.Mesh.TriangleCount);
        }
        Assert.Equal((long)(samples - 1) * (samples - 1), cells);
    }

    // The coarse version of a chunk: the field's own samples, every second one (and always the last, for odd
    // chunk sizes), covering the same ground, with a skirt one cell deep under its border to hide the seams.
    [Theory]
    [InlineData(33, 8)]
    [InlineData(30, 9)]
    public void Coarse_chunks_take_every_second_sample_and_hang_a_skirt(int samples, int chunkCells)
    {
        const float cell = 2f;
        var h = Hills(samples);
        foreach (var c in MeshBuilder.Terrain(h, cell, chunkCells))
        {
            if (c.CellsX < 4 || c.CellsZ < 4)
            {
                // A sliver at the far border gains nothing from a coarse copy.
                Assert.Null(c.Coarse);
                continue;
            }
            var coarse = Assert.IsType<Mesh>(c.Coarse);
            Assert.Null(coarse.Validate());
            Assert.True(coarse.TriangleCount < c.Mesh.TriangleCount);
            var fine = c.Mesh.Bounds;
            var b = coarse.Bounds;
            Assert.Equal((fine.Min.X, fine.Min.Z, fine.Max.X, fine.Max.Z), (b.Min.X, b.Min.Z, b.Max.X, b.Max.Z));
            Assert.Equal(fine.Min.Y - cell, b.Min.Y, 3);
            var onField = 0;
            foreach (var p in coarse.Positions)
            {
                int x = (int)MathF.Round(p.X / cell), z = (int)MathF.Round(p.Z / cell);
                var top = h[x, z];
                if (MathF.Abs(p.Y - top) < 1e-5f)
                {
                    onField++;
                    // Inner samples are the even ones of the chunk; only the far border may be odd.
                    Assert.True((x - c.FirstX) % 2 == 0 || x == c.FirstX + c.CellsX);
                    Assert.True((z - c.FirstZ) % 2 == 0 || z == c.FirstZ + c.CellsZ);
                }
                else
                    Assert.Equal(top - cell, p.Y, 4);
            }
            var perSide = (c.CellsX + 1) / 2 + 1;
            Assert.Equal(perSide * ((c.CellsZ + 1) / 2 + 1), onField);
        }
    }

    [Fact]
    public void Neighbouring_chunks_share_edge_vertices_with_equal_positions_and_normals()
    {
        var chunks = MeshBuilder.Terrain(Hills(100), 1.5f, 32);
        var byPosition = new Dictionary<(float, float), (Vector3 P, Vector3 N, int Chunk)>();
        var shared = 0;
        for (var ci = 0; ci < chunks.Count; ci++)
        {
            var m = chunks[ci].Mesh;
            for (var i = 0; i < m.VertexCount; i++)
            {
                var key = (m.Positions[i].X, m.Positions[i].Z);
                if (byPosition.TryGetValue(key, out var seen) && seen.Chunk != ci)
                {
                    shared++;
                    Assert.Equal(seen.P, m.Positions[i]);
                    Assert.True(Vector3.Distance(seen.N, m.Normals[i]) < 1e-6f, "normals differ across a seam");
                }
                else
                    byPosition[key] = (m.Positions[i], m.Normals[i], ci);
            }
        }
        Assert.True(shared > 0);
    }

    [Fact]
    public void A_uniform_slope_has_the_same_tilted_normal_everywhere_and_faces_up()
    {
        // Rises 0.5 m per metre along x: the normal is (-0.5, 1, 0) normalised at every sample, border included.
        var h = new float[20, 20];
        for (var x = 0; x < 20; x++)
            for (var z = 0; z < 20; z++)
                h[x, z] = 0.5f * x;
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        foreach (var c in MeshBuilder.Terrain(h, 1f, 8))
        {
            foreach (var n in c.Mesh.Normals)
                Assert.True(Vector3.Distance(n, expected) < 1e-5f);
            var m = c.Mesh;
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]);
                Assert.True(Vector3.Dot(Vector3.Normalize(face), expected) > 0.999f);
            }
        }
    }

    // The road's ribbon covers some cells of the ground: those are left out of the full mesh, and of the coarse
    // one only where every cell of a coarse cell is; the vertices stay, so what is drawn is unchanged.
    [Fact]
    public void Hidden_cells_are_left_out_of_the_full_mesh_and_of_the_coarse_one_only_when_all_their_cells_are()
    {
        const int samples = 17;
        var h = Hills(samples);
        var hidden = new bool[samples - 1, samples - 1];
        for (var z = 4; z < 8; z++)
            for (var x = 4; x < 8; x++)
                hidden[x, z] = true; // two coarse cells by two, wholly
        hidden[9, 9] = true; // one cell of a coarse cell: the coarse one keeps it
        var plain = MeshBuilder.Terrain(h, 2f, 16)[0];
        var cut = MeshBuilder.Terrain(h, 2f, 16, hidden: hidden)[0];
        Assert.Equal(plain.Mesh.Positions, cut.Mesh.Positions);
        Assert.Equal(plain.Mesh.TriangleCount - 17 * 2, cut.Mesh.TriangleCount);
        Assert.Equal(plain.Coarse!.TriangleCount - 4 * 2, cut.Coarse!.TriangleCount);
        // No triangle left in the full mesh lies inside a hidden cell.
        var m = cut.Mesh;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var centre = (m.Positions[m.Indices[t]] + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3 / 2f;
            Assert.False(hidden[(int)centre.X, (int)centre.Z], $"a triangle of hidden cell ({(int)centre.X}, {(int)centre.Z}) is still there");
        }
    }

    [Fact]
    public void Hill_normals_are_smooth_not_faceted()
    {
        var chunk = MeshBuilder.Terrain(Hills(40), 1f, 64)[0].Mesh;
        // On a faceted mesh the two triangles of a cell disagree; smooth normals change little between neighbours.
        for (var i = 0; i + 1 < chunk.VertexCount; i++)
            if (chunk.Positions[i].Z == chunk.Positions[i + 1].Z)
                Assert.True(Vector3.Dot(chunk.Normals[i], chunk.Normals[i + 1]) > 0.99f);
    }

    [Fact]
    public void Bad_fields_are_refused_with_a_warning()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        Assert.Empty(MeshBuilder.Terrain(new float[1, 5], 1f));
        Assert.Empty(MeshBuilder.Terrain(new float[5, 5], 0f));
        Assert.Equal(2, Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith("Terrain")));
    }
}
