using System.Numerics;
using Jitter2.Collision.Shapes;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>
/// Static ground from a height grid: <see cref="SamplesX"/> × <see cref="SamplesZ"/> heights in metres, row by row
/// (x fastest), <see cref="CellSize"/> metres apart, sample (0, 0) at the object's origin plus <see cref="Collider.Center"/>.
/// Each cell is two triangles facing up. A 128 × 128-cell grid makes 32,768 triangle shapes: build them during
/// loading with <see cref="Precompute"/> on a worker thread and set <see cref="Prebuilt"/>.
/// </summary>
public sealed class TerrainCollider : Collider
{
    float[] heights = Array.Empty<float>();
    int samplesX, samplesZ;
    float cellSize = 1f;
    TriangleSoup? prebuilt;

    public float[] Heights { get => heights; set { heights = value ?? Array.Empty<float>(); prebuilt = null; Refresh(); } }
    public int SamplesX { get => samplesX; set { samplesX = value; prebuilt = null; Refresh(); } }
    public int SamplesZ { get => samplesZ; set { samplesZ = value; prebuilt = null; Refresh(); } }
    public float CellSize { get => cellSize; set { cellSize = value; prebuilt = null; Refresh(); } }

    /// <summary>Shapes from <see cref="Precompute"/> for the same grid; built on enable when absent.</summary>
    public TriangleSoup? Prebuilt { get => prebuilt; set { prebuilt = value; Refresh(); } }

    internal override bool StaticOnly => true;

    internal override TriangleSoup? Soup => prebuilt;

    /// <summary>Sets the whole grid at once (one rebuild instead of four).</summary>
    public void SetGrid(float[] heights, int samplesX, int samplesZ, float cellSize, TriangleSoup? prebuilt = null)
    {
        this.heights = heights ?? Array.Empty<float>();
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.cellSize = cellSize;
        this.prebuilt = prebuilt;
        Refresh();
    }

    /// <summary>
    /// Builds the grid's triangle shapes; safe on any thread (it reads only its arguments). Offsets are local,
    /// sample (0, 0) at the origin. Throws <see cref="ArgumentException"/> for a grid that does not fit its heights.
    /// </summary>
    public static TriangleSoup Precompute(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        Check(heights, samplesX, samplesZ, cellSize);
        var vertices = new Vector3[samplesX * samplesZ];
        for (var z = 0; z < samplesZ; z++)
            for (var x = 0; x < samplesX; x++)
            {
                var h = heights[z * samplesX + x];
                vertices[z * samplesX + x] = new Vector3(x * cellSize, float.IsFinite(h) ? h : 0f, z * cellSize);
            }
        var indices = new int[(samplesX - 1) * (samplesZ - 1) * 6];
        var k = 0;
        for (var z = 0; z < samplesZ - 1; z++)
            for (var x = 0; x < samplesX - 1; x++)
            {
                var a = z * samplesX + x;
                var b = a + 1;
                var c = a + samplesX;
                var d = c + 1;
                // Wound so that (v1 - v0) × (v2 - v0) points up (+y).
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return TriangleSoup.Build(vertices, indices);
    }

    static void Check(float[] heights, int samplesX, int samplesZ, float cellSize)
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentException($"a height grid needs at least 2 × 2 samples, got {samplesX} × {samplesZ}");
        if (heights == null || heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"a {samplesX} × {samplesZ} grid needs {samplesX * samplesZ} heights, got {heights?.Length ?? 0}");
        if (!(cellSize > 0) || !float.IsFinite(cellSize))
            throw new ArgumentException($"cell size {cellSize} must be a positive number of metres");
    }

    /// <summary>Height of the ground in world metres at a world (x, z), interpolated on the triangles; null outside the grid.</summary>
    public float? SampleHeight(float worldX, float worldZ)
    {
        if (heights.Length != samplesX * samplesZ || samplesX < 2 || samplesZ < 2 || !(cellSize > 0))
            return null;
        var origin = Transform.Position + Center;
        var fx = (worldX - origin.X) / cellSize;
        var fz = (worldZ - origin.Z) / cellSize;
        if (fx < 0 || fz < 0 || fx > samplesX - 1 || fz > samplesZ - 1)
            return null;
        var x = Math.Min((int)fx, samplesX - 2);
        var z = Math.Min((int)fz, samplesZ - 2);
        var u = fx - x;
        var w = fz - z;
        float H(int ix, int iz) => heights[iz * samplesX + ix];
        // Same split as the triangles: the diagonal runs from (x+1, z) to (x, z+1).
        float h = u + w <= 1
            ? H(x, z) + (H(x + 1, z) - H(x, z)) * u + (H(x, z + 1) - H(x, z)) * w
            : H(x + 1, z + 1) + (H(x, z + 1) - H(x + 1, z + 1)) * (1 - u) + (H(x + 1, z) - H(x + 1, z + 1)) * (1 - w);
        return origin.Y + h;
    }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (prebuilt == null)
        {
            try
            {
                prebuilt = Precompute(heights, samplesX, samplesZ, cellSize);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"TerrainCollider on \"{Owner.Path}\": {e.Message}; it collides with nothing");
                return Array.Empty<RigidBodyShape>();
            }
        }
        return prebuilt.Shapes;
    }
}
