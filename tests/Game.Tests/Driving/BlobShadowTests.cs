/*
 * Checks the blob shadow twice in level 3: with the vehicle standing on the ground, and one frame
 * after it has been lifted. Position, size and opacity are read from the shadow's own object and
 * material.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.Driving;

public class BlobShadowTests
{
    [Fact]
    public void The_shadow_lies_on_the_ground_under_the_vehicle_and_fades_as_it_leaves_the_ground()
    {
        var g = DrivingFixture.LoadLevel(3, car: 5);
        // Gives the vehicle a second to settle on the ground before the shadow is measured.
        DrivingFixture.Run(1f);
        var car = g.CurrentCar!;
        var shadow = car.GetComponent<BlobShadow>()!.Shadow!;
        var material = shadow.GetComponent<MeshRenderer>()!.Material!;
        // One shadow in the scene: the hidden vehicles make none.
        Assert.Single(Engine.ActiveScene.Roots, o => o.Name == "BlobShadow");
        var ground = LevelInfo.Current!.Ground;
        var at = shadow.Transform.Position;
        // Compares x and z only, as the vehicle's origin and the shadow lie at different heights.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)) < 0.5f);
        // The gap keeps the shadow above the terrain surface without letting it visibly float.
        Assert.InRange(at.Y - ground.HeightAt(new Vector2(at.X, at.Z)), 0.05f, 0.3f);
        Assert.True(material.MainColor.A > 0.5f, $"alpha {material.MainColor.A}");
        // Wider and longer than the vehicle, so it shows round it.
        Assert.True(shadow.Transform.LocalScale.X > 1.5f && shadow.Transform.LocalScale.Z > shadow.Transform.LocalScale.X);

        // Lifted 8 m, mid-jump: the shadow stays on the ground and fades out.
        var body = car.GetComponent<Rigidbody>()!;
        body.MoveTo(car.Transform.Position + new Vector3(0, 8, 0), car.Transform.Rotation);
        Engine.Frame(DrivingFixture.Frame);
        // The lift is straight up, so the earlier x and z still serve to find the ground height.
        Assert.InRange(shadow.Transform.Position.Y - ground.HeightAt(new Vector2(at.X, at.Z)), 0.05f, 0.4f);
        // The fade follows height directly: one frame takes the alpha from above 0.5 to below
        // 0.05.
        Assert.True(material.MainColor.A < 0.05f, $"alpha {material.MainColor.A}");
    }
}
