using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>What a ray hit: world point and surface normal (facing the ray), distance in metres from the origin.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The object of the collider that was hit (not its body's object).</summary>
    public SceneObject Object => Collider.Owner;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
