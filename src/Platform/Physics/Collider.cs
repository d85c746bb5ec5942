using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>
/// A collision volume on a scene object. Under an object with a <see cref="Rigidbody"/> (itself or any parent)
/// it becomes part of that body, at its offset from the body's object; without one it is static scenery.
/// A trigger takes no part in collisions: the physics world reports bodies that enter it.
/// Sizes are in metres and are multiplied by the object's world scale when the collider registers.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;

    internal PhysicsWorld? World { get; set; }
    internal Rigidbody? Body { get; set; }
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }
    internal readonly List<RigidBodyShape> Shapes = new();

    // Trigger volumes keep one shape, tested in the collider's own frame (translation and rotation given per test).
    internal RigidBodyShape? TriggerShape { get; set; }

    /// <summary>Offset of the volume's centre from the object's origin, in the object's local frame (metres).</summary>
    public Vector3 Center { get => center; set { center = value; Refresh(); } }

    /// <summary>
    /// The surface's friction coefficient for a tyre (dry packed dirt about 0.65, snow 0.3): what a wheel rolling on
    /// this collider can grip with, before the tyre's own factor. <see cref="FrictionAt"/>, when set, gives it by place.
    /// </summary>
    public float Friction { get; set; } = 1f;

    /// <summary>The friction by world point (a terrain with a road on it), or null for <see cref="Friction"/> everywhere.</summary>
    public Func<Vector3, float>? FrictionAt { get; set; }

    /// <summary>A trigger reports entries and never pushes anything.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; Refresh(); } }

    /// <summary>The body this collider belongs to, or null for static scenery and triggers without a body.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The object that stands for this collider in callbacks: its body's object, or its own.</summary>
    public SceneObject RootObject => Body?.Owner ?? Owner;

    /// <summary>Builds the collision shapes in the collider's own frame, placed by <paramref name="offset"/>.</summary>
    internal abstract IEnumerable<RigidBodyShape> BuildShapes(Vector3 translation, Quaternion rotation, Vector3 scale);

    /// <summary>True for shapes the library can only keep on static bodies (triangles).</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>The prebuilt triangles a static collider brings, if any (they may come staged in a world, see <see cref="TriangleSoup.Stage"/>).</summary>
    internal virtual TriangleSoup? Soup => null;

    protected internal override void OnEnabled() => PhysicsWorld.Of(Owner.Scene).AddCollider(this);

    protected internal override void OnDisabled() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a size or offset change while the collider is in a world.</summary>
    public void Refresh()
    {
        if (World is { } w && !w.IsDisposed)
        {
            w.RemoveCollider(this);
            w.AddCollider(this);
        }
    }

    /// <summary>Places a shape at an offset; the identity offset needs no wrapper.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        var identity = rotation == Quaternion.Identity || Quaternion.Dot(rotation, Quaternion.Identity) > 0.9999999f;
        if (identity && translation == Vector3.Zero)
            return shape;
        return new TransformedShape(shape, translation.J(), identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(rotation.J()));
    }
}
