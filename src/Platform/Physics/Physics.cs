using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Physics;

/// <summary>Queries on the physics world of the active scene.</summary>
public static class Physics
{
    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/> metres.
    /// Triggers are not hit. Only colliders whose object's layer bit is set in <paramref name="layerMask"/> count;
    /// colliders of <paramref name="ignore"/> are passed through. Triangles of meshes and terrain are hit from both sides.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, Rigidbody? ignore = null)
    {
        var world = Engine.ActiveScene.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            hit = default;
            return false;
        }
        return world.Raycast(origin, direction, maxDistance, out hit, layerMask, ignore);
    }

    /// <summary>Gravity of the active scene's world in m/s² (default 9.81 down).</summary>
    public static Vector3 Gravity => Engine.ActiveScene.GetSystem<PhysicsWorld>()?.Gravity ?? new Vector3(0, -PhysicsWorld.StandardGravity, 0);
}
