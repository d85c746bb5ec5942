using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Tests.Outcomes;

/// <summary>The real vehicle rigs on "Ground": their wheels keep the body off it, their roof does not.</summary>
public class RigOutcomeTests : TrackFixture
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(7, false)]
    [InlineData(7, true)]
    public void Rig_fails_on_the_ground_only_when_it_lands_on_its_body(int vehicle, bool upsideDown)
    {
        Slab("Ground");
        var rig = DrivingRig.Build(vehicle);
        Assert.NotNull(rig.GetComponent<playercontrol>());
        rig.Transform.Position = new Vector3(0, 1.5f, 0);
        if (upsideDown) rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Seconds(4);
        Assert.Equal(upsideDown ? 1 : 0, Count("LevelFailMenu"));
    }
}
