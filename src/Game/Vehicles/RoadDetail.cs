using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Vehicles;

/// <summary>
/// A vehicle as the road draws it: each part switches to its coarse copy (<see cref="VehicleMeshes.CoarseOf"/>)
/// once the camera is more than a few metres from it. The chase camera never comes that close, so on most frames
/// the vehicle costs well under half its triangles, which on a software rasteriser is frame rate; from the cab and
/// a close orbit the parts near the eye are the full ones. The garage's turntable keeps the full meshes throughout.
/// </summary>
public static class RoadDetail
{
    /// <summary>
    /// Metres from the camera to a part's box past which its coarse copy is drawn, at medium detail (the detail
    /// setting halves or doubles it). The chase camera stands 6 m and more behind the vehicle's middle.
    /// </summary>
    public const float SwitchDistance = 3f;

    /// <summary>
    /// Makes the coarse copies of the vehicles' meshes made so far (the garage has made every vehicle's), on the
    /// calling thread. The first drive's rigs otherwise made them one by one on the main thread, about 70 ms of its
    /// load; a worker making them beside the level's ground leaves the rigs only to take them.
    /// </summary>
    public static void PrepareCoarseCopies() => VehicleMeshes.MakeCoarseCopies();

    /// <summary>Gives every part of the rig that has a coarse copy its switch.</summary>
    public static void Apply(SceneObject rig)
    {
        foreach (var o in rig.SelfAndDescendants())
            foreach (var c in o.Components)
                if (c is MeshRenderer { Mesh: { } full } r && VehicleMeshes.CoarseOf(full) is { } coarse)
                {
                    r.LodMesh = coarse;
                    r.LodDistance = SwitchDistance;
                }
    }
}
