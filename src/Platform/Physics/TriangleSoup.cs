using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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

    World? stagedWorld;
    RigidBody? stagedBody;
    Vector3 stagedAt;

    /// <summary>True while the shapes wait, inserted, in a world of their own (see <see cref="Stage"/>).</summary>
    public bool IsStaged => stagedBody != null;

    /// <summary>
    /// Inserts the shapes as one static body at <paramref name="position"/> (world metres, unrotated) into a physics
    /// world of their own, made as every scene's world is. Putting thousands of triangles into a world's broad phase
    /// costs tens of milliseconds; done here, on the loader's worker beside the meshes, a scene whose world is made
    /// around it (<see cref="PhysicsWorld.Of(Core.Scene, TriangleSoup)"/>) finds its ground already in place. Safe on
    /// any thread: it touches nothing but the new world. Staging twice throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public void Stage(Vector3 position)
    {
        if (stagedBody != null)
            throw new InvalidOperationException("these shapes are already staged");
        var world = PhysicsWorld.NewLibraryWorld();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position.J();
        body.AddShapes(Shapes, MassInertiaUpdateMode.Preserve);
        // As every piece of scenery: asleep from the start (see PhysicsWorld.AddCollider).
        body.SetActivationState(false);
        stagedWorld = world;
        stagedBody = body;
        stagedAt = position;
    }

    /// <summary>The staged world, handed over once to the scene world made around it; null when there is none.</summary>
    internal World? TakeWorld()
    {
        var w = stagedWorld;
        stagedWorld = null;
        return w;
    }

    /// <summary>
    /// The staged body for a collider joining <paramref name="world"/> at <paramref name="position"/>, or null when
    /// the shapes were staged elsewhere or not at all. A body staged in another world, at another place or for a
    /// turned collider is taken out of its world, so that the shapes are free to join as any prebuilt ones.
    /// </summary>
    internal RigidBody? Claim(World world, Vector3 position, bool unrotated)
    {
        if (stagedBody is not { } body) return null;
        stagedBody = null;
        if (body.World == world && unrotated && Vector3.DistanceSquared(position, stagedAt) < 1e-8f)
            return body;
        body.World.Remove(body);
        stagedWorld = null;
        return null;
    }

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
