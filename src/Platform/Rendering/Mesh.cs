using System.Numerics;

namespace Trailbreaker.Platform.Rendering;

/// <summary>An axis-aligned box in a mesh's local space, in metres.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
            return new Bounds(Vector3.Zero, Vector3.Zero);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    /// <summary>The world-space box around this box moved by a local-to-world matrix.</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Extents of a transformed box: |M| applied to the half sizes (row-vector convention).
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        var we = x + y + z;
        return new Bounds(c - we, c + we);
    }
}

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, UVs, optional vertex colours and indices (three per
/// triangle, counter-clockwise seen from outside). Anything that changes the data bumps <see cref="Version"/>,
/// and the renderer re-uploads the GPU copy when it sees a new version. Safe to build on a worker thread.
/// </summary>
public sealed class Mesh
{
    Vector3[] positions = [];
    Vector3[] normals = [];
    Vector2[] uvs = [];
    Rgba[]? colors;
    int[] indices = [];
    Bounds bounds;
    int boundsVersion = -1;
    int builtVersion;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Changes whenever the data changes.</summary>
    public int Version { get; private set; }

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    public Vector3[] Positions { get => positions; set { positions = value ?? []; MarkChanged(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? []; MarkChanged(); } }
    public Vector2[] UVs { get => uvs; set { uvs = value ?? []; MarkChanged(); } }
    public Rgba[]? Colors { get => colors; set { colors = value; MarkChanged(); } }
    public int[] Indices { get => indices; set { indices = value ?? []; MarkChanged(); } }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Version++;
        builtVersion = Version;
    }

    /// <summary>
    /// Call after moving the vertices in place, positions and normals only, as many as before (the cloth does every
    /// frame): the GPU copy is then rewritten where it is instead of being made anew.
    /// </summary>
    public void MarkMoved() => Version++;

    /// <summary>True when nothing but the vertices' positions and normals changed after <paramref name="version"/>.</summary>
    public bool OnlyMovedSince(int version) => builtVersion <= version;

    public Bounds Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                bounds = Bounds.Of(positions);
                boundsVersion = Version;
            }
            return bounds;
        }
    }

    /// <summary>Sets all arrays at once (one version bump). Missing normals are computed, missing UVs are zero.</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Rgba[]? colors = null)
    {
        this.positions = positions;
        this.indices = indices;
        this.uvs = uvs ?? new Vector2[positions.Length];
        this.colors = colors;
        if (normals != null)
            this.normals = normals;
        else
            RecalculateNormals();
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that share it.</summary>
    public void RecalculateNormals()
    {
        var fresh = normals.Length != positions.Length;
        if (fresh)
            normals = new Vector3[positions.Length];
        else
            Array.Clear(normals);
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        if (fresh) MarkChanged();
        else MarkMoved();
    }

    /// <summary>Checks the arrays agree with each other; the reason when they do not.</summary>
    public string? Validate()
    {
        var n = positions.Length;
        if (normals.Length != n) return $"{Name}: {normals.Length} normals for {n} vertices";
        if (uvs.Length != n) return $"{Name}: {uvs.Length} UVs for {n} vertices";
        if (colors != null && colors.Length != n) return $"{Name}: {colors.Length} colours for {n} vertices";
        if (indices.Length % 3 != 0) return $"{Name}: {indices.Length} indices is not whole triangles";
        foreach (var i in indices)
            if ((uint)i >= (uint)n) return $"{Name}: index {i} out of range (0..{n - 1})";
        return null;
    }
}
