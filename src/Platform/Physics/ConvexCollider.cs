using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>The convex hull of a point set given in the object's local frame (metres).</summary>
public sealed class ConvexCollider : Collider
{
    Vector3[] points = Array.Empty<Vector3>();

    public Vector3[] Points { get => points; set { points = value ?? Array.Empty<Vector3>(); Refresh(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var usable = points.Where(JitterMath.Finite).ToArray();
        if (usable.Length < 4)
        {
            Log.Warning($"ConvexCollider on \"{Owner.Path}\": {points.Length} points do not make a volume; using a 0.05 m ball");
            yield return Place(new SphereShape(0.05f), translation + Vector3.Transform(Center * scale, rotation), rotation);
            yield break;
        }
        var vertices = new JVector[usable.Length];
        for (var i = 0; i < usable.Length; i++)
            vertices[i] = ((usable[i] + Center) * scale).J();
        // A point cloud shape is exact for support queries and cheap to build; the hull is implied.
        var shape = new PointCloudShape(vertices);
        yield return Place(shape, translation, rotation);
    }
}
