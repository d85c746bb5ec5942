/*
 * Builds one box shape from the scaled edge lengths each time the collider joins the physics
 * world; changing the size while registered makes it leave and rejoin.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>A box; <see cref="Size"/> is the full edge lengths in metres.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; Refresh(); } }

    internal override IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // Written as a negated "greater than" so a NaN edge fails too.
        if (!(s.X > 1e-4f && s.Y > 1e-4f && s.Z > 1e-4f) || !JitterMath.Finite(s))
        {
            Log.Warning($"BoxCollider on \"{Owner.Path}\": size {size} is not usable; using 0.01 m edges");
            // Finite edges keep their size above the minimum: (2, 0, 3) becomes (2, 0.01, 3). One
            // non-finite edge shrinks all three.
            s = Vector3.Max(new Vector3(0.01f), JitterMath.Finite(s) ? s : Vector3.Zero);
        }
        yield return Place(new BoxShape(s.X, s.Y, s.Z), translation + Vector3.Transform(Center * scale, rotation), rotation);
    }
}
