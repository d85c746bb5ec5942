using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>Continue after the level failed: a rolled vehicle is put back on its wheels, a stopped one stays.</summary>
public class RecoveryTests(ITestOutputHelper output) : IDisposable
{
    const float Frame = DrivingFixture.Frame;

    public void Dispose() => InputState.Reset();

    static void Hold(Key key, float seconds)
    {
        InputState.SetScriptKey(key, true);
        DrivingFixture.Run(seconds);
        InputState.SetScriptKey(key, false);
    }

    /// <summary>Frames until the condition holds, and one more: a card created in a frame starts in the next.</summary>
    static bool RunUntil(Func<bool> condition, float limit)
    {
        for (var t = 0f; t < limit && !condition(); t += Frame) Engine.Frame(Frame);
        Engine.Frame(Frame);
        return condition();
    }

    /// <summary>A fail card on show (one hidden by an earlier Continue stays in the scene, out of sight).</summary>
    static SceneObject? ShownCard => Engine.FindComponents<LevelFailMenu>().Select(m => m.Owner)
        .FirstOrDefault(o => o.FindChild("Panel") is { ActiveSelf: true });

    static bool FailCardUp => ShownCard != null;

    /// <summary>Throws the vehicle onto its roof where it stands, a metre and a half up: a roll-over in one move.</summary>
    static void Roll(SceneObject car)
    {
        var p = car.Transform.Position;
        var roof = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        car.GetComponent<VehicleController>()!.ResetTo(p + new Vector3(0, 1.5f, 0), roof);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)] // the camper, the vehicle that carries its weight highest: set down on the pass, it must not tip again
    public void Continue_after_a_roll_over_puts_the_vehicle_back_on_its_wheels_and_the_ground_can_fail_it_again(int vehicle)
    {
        var g = DrivingFixture.LoadLevel(13, vehicle);
        var car = g.CurrentCar!;
        Hold(Key.Up, 3);
        DrivingFixture.Run(1.5f);
        var grounded = car.Transform.Position;
        output.WriteLine($"driving at {grounded}");

        Roll(car);
        Assert.True(RunUntil(() => FailCardUp, 10), "no fail card after the roof landing");
        Assert.Equal("The vehicle landed on its roof.", ShownCard!.FindChild("Panel/Card/Reason")!.GetComponent<Text>()!.Value);

        Assert.True(UiControls.Click("Respawn").Ok);
        DrivingFixture.Run(0.5f);
        var up = car.Transform.Up;
        output.WriteLine($"after Continue at {car.Transform.Position}, up {up}");
        Assert.True(up.Y > 0.95f, $"still not upright: up {up}");
        Assert.True(Vector3.Distance(car.Transform.Position with { Y = 0 }, grounded with { Y = 0 }) < 3, "not put back where its wheels last stood");
        Assert.True(car.GetComponent<VehicleController>()!.Speed < 1, "not at rest");
        var route = Trailbreaker.Game.Levels.LevelInfo.Current!.Waypoints;
        var along = playercontrol.RouteHeading(route, car.Transform.Position);
        var facing = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);
        Assert.True(MathF.Abs(MathF.IEEERemainder(facing - along, 2 * MathF.PI)) < 0.2f, $"facing {facing} rad, the route runs {along} rad");

        // It drives on: the throttle moves it away along the route, and the grace keeps the first second quiet.
        var before = car.Transform.Position;
        Hold(Key.Up, 2.5f);
        Assert.True(Vector3.Distance(car.Transform.Position, before) > 5, "the vehicle does not drive on after Continue");
        Assert.False(FailCardUp);

        // The ground can fail the level again once the grace is over.
        Roll(car);
        Assert.True(RunUntil(() => FailCardUp, 10), "a second roll-over did not fail the level");
    }

    [Fact]
    public void Continue_after_an_obstacle_leaves_the_vehicle_where_it_stopped()
    {
        var g = DrivingFixture.LoadLevel(13);
        var car = g.CurrentCar!;
        // On the road eight metres short of the rock nearest the route, facing it, then the throttle: off the road
        // the pass's slopes are too steep and slippery to drive at a rock from anywhere.
        var level = Trailbreaker.Game.Levels.LevelInfo.Current!;
        var (rock, road) = SceneObject.FindAllWithTag("hurdle").Where(h => h.Name == "Rock").Select(h => h.Transform.Position)
            .Select(r => (r, level.Waypoints.MinBy(w => Vector3.DistanceSquared(w with { Y = 0 }, r with { Y = 0 })))).OrderBy(p => Vector3.DistanceSquared(p.Item1 with { Y = 0 }, p.Item2 with { Y = 0 })).First();
        var towards = Vector3.Normalize((rock - road) with { Y = 0 });
        var start = rock - towards * 8;
        var ground = level.Ground.RoadHeightAt(new Vector2(start.X, start.Z));
        car.GetComponent<VehicleController>()!.ResetTo(start with { Y = ground + 1 }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(towards.X, towards.Z)));
        InputState.SetScriptKey(Key.Up, true);
        var hit = RunUntil(() => FailCardUp, 8);
        InputState.SetScriptKey(Key.Up, false);
        output.WriteLine($"rock at {rock}, vehicle at {car.Transform.Position}");
        Assert.True(hit, "the drive hit nothing");
        Assert.StartsWith("You hit", ShownCard!.FindChild("Panel/Card/Reason")!.GetComponent<Text>()!.Value);
        var stopped = car.Transform.Position;
        Assert.True(UiControls.Click("Respawn").Ok);
        Engine.Frame(Frame);
        Assert.True(Vector3.Distance(car.Transform.Position, stopped) < 0.5f, "the vehicle moved on Continue after an obstacle");
    }

    [Theory]
    [InlineData("Rock", "You hit a rock.")]
    [InlineData("Barrel", "You hit a barrel.")]
    [InlineData("Logs", "You hit the logs.")]
    [InlineData("River", "You drove into the water.")]
    public void The_fail_line_names_the_obstacle(string name, string line) =>
        Assert.Equal(line, playercontrol.HurdleReason(new SceneObject(name)));

    [Theory]
    [InlineData(1f, "The vehicle's body touched the ground.")]
    [InlineData(0f, "The vehicle rolled over: its body touched the ground.")]
    [InlineData(-1f, "The vehicle landed on its roof.")]
    public void The_fail_line_says_which_way_up_the_body_touched(float upY, string line) =>
        Assert.Equal(line, playercontrol.GroundReason(Vector3.Normalize(new Vector3(MathF.Sqrt(1 - upY * upY), upY, 0))));
}
