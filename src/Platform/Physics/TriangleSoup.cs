using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trailbreaker.Platform.Physics;

/// <summary>
/// Ready-made static triangle shapes (one per triangle, the library's way). Building them is the slow part of a big
/// mesh or terrain, and it touches no scene state, so loaders make one on a worker thread and hand it to the collider.
/// A set of shapes can sit in one world at a time.
/// </summary>
public sealed class TriangleSoup
{
    internal TriangleSoup(TriangleMesh mesh, TriangleShape[] shapes, Vector3 min, Vector3 max)
    {
        Mesh = mesh;
        Shapes = shapes;
        BoundsMin = min;
        BoundsMax = max;
    }

    internal TriangleMesh Mesh { get; }
    internal TriangleShape[] Shapes { get; }

    public int TriangleCount => Shapes.Length;

    /// <summary>Bounds of the vertices in the collider's local frame (metres).</summary>
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>Builds the shapes from vertices (local frame, metres) and a triangle list; degenerate triangles are skipped.</summary>
    public static TriangleSoup Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"a triangle list needs a multiple of three indices, got {indices.Length}");
        var v = new JVector[vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i].J();
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices");
        var mesh = new TriangleMesh(v, indices, ignoreDegenerated: true);
        var shapes = new TriangleShape[mesh.Indices.Length];
        for (var i = 0; i < shapes.Length; i++)
            shapes[i] = new TriangleShape(mesh, i);
        return new TriangleSoup(mesh, shapes, vertices.Length > 0 ? min : Vector3.Zero, vertices.Length > 0 ? max : Vector3.Zero);
    }
}
