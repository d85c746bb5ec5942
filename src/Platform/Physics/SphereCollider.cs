/*
 * Builds one Jitter sphere from the radius and the object's scale, logging a warning and
 * substituting a tiny sphere when the size is unusable.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>A sphere; <see cref="Radius"/> in metres, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var r = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // The negated comparison also catches NaN; radius 0.5 at scale (1, 2, 3) gives 1.5 and
        // passes.
        if (!(r > 1e-4f) || !float.IsFinite(r))
        {
            Log.Warning($"SphereCollider on \"{Owner.Path}\": radius {radius} is not usable; using 0.01 m");
            r = 0.01f;
        }
        // The centre is scaled per axis, before rotation, whereas the radius takes only the
        // largest axis.
        yield return Place(new SphereShape(r), translation + Vector3.Transform(Center * scale, rotation), rotation);
    }
}
