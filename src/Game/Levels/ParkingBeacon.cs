using System.Numerics;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Levels;

/// <summary>
/// The beacon over the parking zone's arch: a ring of glowing blocks turning like a wheel toward the arriving
/// driver (rotatecircle) round a marker pointing down at the pad (rotatethis), so the goal is seen from far off.
/// </summary>
public static class ParkingBeacon
{
    public static SceneObject Build(SceneObject parking, Vector3 at, Material glow, Material paint)
    {
        var beacon = new SceneObject("Beacon", parking);
        beacon.Transform.LocalPosition = at;
        var ring = new SceneObject("Ring", beacon);
        ring.AddComponent<rotatecircle>(r => r.speed = 1.5f);
        const int blocks = 8;
        for (var i = 0; i < blocks; i++)
        {
            var a = i * MathF.PI * 2 / blocks;
            var block = MeshRenderer.Create("Block", MeshBuilder.Box(new Vector3(0.32f, 0.32f, 0.12f)), i % 2 == 0 ? glow : paint, ring).Owner;
            block.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.9f;
            block.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
        var marker = MeshRenderer.Create("Marker", MeshBuilder.Cone(0.35f, 0.7f, 4, axis: -Vector3.UnitY), glow, beacon).Owner;
        marker.AddComponent<rotatethis>();
        return beacon;
    }
}
