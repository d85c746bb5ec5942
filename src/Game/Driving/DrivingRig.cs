using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Driving;

/// <summary>A vehicle rig as it takes the road: the rig the garage shows too, drawn coarser from afar, with the watch on how the run ends.</summary>
public static class DrivingRig
{
    public static SceneObject Build(int index)
    {
        var rig = VehicleRigBuilder.Build(index);
        RoadDetail.Apply(rig);
        rig.AddComponent<playercontrol>();
        return rig;
    }
}
