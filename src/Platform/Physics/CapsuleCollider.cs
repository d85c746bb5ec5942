using System.Numerics;
using Jitter2.Collision.Shapes;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>A capsule along the object's local y axis: <see cref="Height"/> is the full length tip to tip (metres).</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    public float Radius { get => radius; set { radius = value; Refresh(); } }
    public float Height { get => height; set { height = value; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var r = MathF.Abs(radius) * MathF.Max(scale.X, scale.Z);
        var h = MathF.Abs(height) * scale.Y;
        if (!(r > 1e-4f) || !float.IsFinite(r) || !float.IsFinite(h))
        {
            Log.Warning($"CapsuleCollider on \"{Owner.Path}\": radius {radius}, height {height} are not usable; using a 0.01 m ball");
            r = 0.01f;
            h = 0;
        }
        // The library's length is the straight part between the two half balls.
        var straight = MathF.Max(0, h - 2 * r);
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        yield return Place(shape, translation + Vector3.Transform(Center * scale, rotation), rotation);
    }
}
