using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;

namespace Trailbreaker.Game.Tests.Driving;

public class FollowCameraTests
{
    static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;

    [Fact]
    public void It_sits_behind_and_above_the_vehicle_and_eases_after_its_heading()
    {
        var g = DrivingFixture.LoadLevel(1);
        var cam = SceneObject.FindWithTag("MainCamera")!;
        var follow = cam.GetComponent<FollowCamera>()!;
        var car = g.CurrentCar!.Transform;
        DrivingFixture.Run(0.5f);
        var body = g.CurrentCar!.GetComponent<Rigidbody>()!;
        Assert.True(body.Interpolate);
        var offset = cam.Transform.Position - (body.InterpolatedPosition + new Vector3(0, follow.Height, 0));
        Assert.Equal(follow.distance, offset.Length(), 2);
        // Pitched down by Angle, looking the vehicle's way.
        var f = cam.Transform.Forward;
        Assert.Equal(-MathF.Sin(follow.Angle * MathF.PI / 180f), f.Y, 3);
        Assert.InRange(Heading(f) - Heading(car.Forward), -3, 3);

        // Turn hard: the camera's heading lags the vehicle's, then catches up once the vehicle runs straight.
        InputState.SetKey(Key.W, true);
        InputState.SetKey(Key.D, true);
        DrivingFixture.Run(1.5f);
        var lag = MathF.Abs(Heading(car.Forward) - Heading(cam.Transform.Forward));
        InputState.SetKey(Key.W, false);
        InputState.SetKey(Key.D, false);
        Assert.True(lag > 2, $"lag {lag}");
        DrivingFixture.Run(3);
        Assert.InRange(Heading(car.Forward) - Heading(cam.Transform.Forward), -2, 2);
    }

    [Theory]
    [InlineData(0)]  // the little buggy
    [InlineData(5)]  // the hauler with its tall cargo box
    [InlineData(9)]  // the quad
    [InlineData(11)] // the expedition truck
    public void Every_vehicle_is_seen_whole_with_the_road_ahead_above_its_roof(int vehicle)
    {
        var g = DrivingFixture.LoadLevel(1, vehicle);
        var cam = SceneObject.FindWithTag("MainCamera")!;
        DrivingFixture.Run(0.5f);
        var car = g.CurrentCar!;
        var (length, top) = CameraFit.Size(car);
        var c = cam.Transform.Position;
        var up = cam.Transform.Up;
        var fwd = cam.Transform.Forward;
        // The back of the roof lies below the middle of the picture: the road beyond shows over it.
        var roofBack = car.Transform.TransformPoint(new Vector3(0, top, -length / 2));
        Assert.True(Vector3.Dot(roofBack - c, up) < 0, $"vehicle {vehicle}: the roof hides the middle of the view");
        // The whole vehicle is ahead of the camera, with a metre to spare behind its tail.
        Assert.True(Vector3.Dot(roofBack - c, fwd) > 1f, $"vehicle {vehicle}: the camera is inside or over the vehicle");
    }

    [Fact]
    public void Switching_view_visits_the_in_cab_viewpoint_and_returns()
    {
        var g = DrivingFixture.LoadLevel(1);
        var follow = SceneObject.FindWithTag("MainCamera")!.GetComponent<FollowCamera>()!;
        Engine.Frame(DrivingFixture.Frame);
        Assert.Same(g.CurrentCar!.GetChild(1).Transform, follow.Viewpoints[0]);
        follow.SwitchView();
        Assert.Equal(1, follow.ViewIndex);
        Engine.Frame(DrivingFixture.Frame);
        Assert.True(Vector3.Distance(DrivingFixture.Drawn(follow.Viewpoints[0]!, g.CurrentCar!), follow.Transform.Position) < 1e-4f);
        follow.SwitchView();
        Assert.Equal(0, follow.ViewIndex);
    }
}
