using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Camera distances that fit a vehicle, from the solid boxes of its rig (hull, cab or cage, cargo box; not the flag
/// mast): the chase camera stands far enough back to see the whole vehicle and high enough that the road ahead shows
/// over its roof; the orbit circles just outside it.
/// </summary>
public static class CameraFit
{
    /// <summary>The layer of what blocks a camera's view: the level's terrain and solid scenery.</summary>
    public const int BlockingLayer = LevelBuilder.SolidLayer;
    public const int BlockingMask = 1 << BlockingLayer;

    /// <summary>Length (metres, front to back) and roof height above the vehicle's origin of a built rig.</summary>
    public static (float Length, float Top) Size(SceneObject rig)
    {
        if (!Matrix4x4.Invert(rig.Transform.WorldMatrix, out var toLocal)) toLocal = Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var box in rig.GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.IsTrigger) continue;
            var m = box.Transform.WorldMatrix * toLocal;
            var h = box.Size / 2;
            for (var i = 0; i < 8; i++)
            {
                var corner = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? (4f, 1f) : (max.Z - min.Z, max.Y);
    }

    /// <summary>Chase distance and pivot height (metres) for a vehicle of that size.</summary>
    public static (float Distance, float Height) Follow(float length, float top) =>
        (MathF.Max(6.5f, 2.5f + 1.2f * length), MathF.Max(1f, top + 0.2f));

    /// <summary>Orbit distance (metres): the vehicle whole in view from any side.</summary>
    public static float Orbit(float length) => MathF.Max(4f, 1.1f * length + 1.5f);
}
