using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Menus;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Driving;

/// <summary>A player with a keyboard, written down as key holds: no autopilot, no pokes at the vehicle.</summary>
public class KeyboardDriveTests(ITestOutputHelper output) : GameFixture
{
    public static TheoryData<string, string> Drivers => new()
    {
        // Level 1: twenty metres north, a nudge right round the barrier, back left past the rock, straight on past
        // the barrels, and the brakes into the parking zone. One key at a time, as "key" holds.
        {
            "one key at a time", ScriptOpening.MainMenu + """
            level 1
            key Up 3.45
            key Right 0.45
            key Up 1.77
            key Left 0.3
            key Up 1.42
            key Left 0.3
            key Up 1.65
            key Down 1.8
            wait 5
            """
        },
        // The same road with the throttle held down all the way and the arrows only tapped, as a new player drives.
        {
            "throttle held, arrows tapped", ScriptOpening.MainMenu + """
            level 1
            keydown Up
            wait 3.7
            key Right 0.2
            wait 3.6
            key Left 0.2
            wait 0.3
            keyup Up
            key Down 2.5
            wait 5
            """
        },
    };

    [Theory]
    [MemberData(nameof(Drivers))]
    public void Key_holds_alone_drive_the_starter_vehicle_through_level_one(string driver, string script)
    {
        output.WriteLine(driver);
        var errors = new StringWriter();
        var runner = new ScriptRunner(script.Split('\n'), new GameScriptControls(), new StringWriter(), errors);
        Scenes.LoadNow(0);
        var cleared = false;
        for (var i = 0; i < 20000 && !runner.Finished && !cleared; i++)
        {
            runner.Step();
            if (runner.Finished) break;
            Engine.Frame(Frame);
            cleared = SceneObject.Find("LevelClearMenu") != null;
            // A manager left by an earlier test's engine is destroyed, not null: only a live one has a car to log.
            if (GameManager.Instance is { IsDestroyed: false, CurrentCar: { } car } && Clock.Frame % 30 == 0
                && car.GetComponent<Trailbreaker.Platform.Vehicles.VehicleController>() is { } vc)
            {
                var p = car.Transform.Position;
                var f = car.Transform.Forward;
                output.WriteLine($"t={Clock.Time:0.00} ({p.X:0.0}, {p.Z:0.0}) hd={MathF.Atan2(f.X, f.Z) * 57.3f:0} v={vc.Speed:0.0}");
            }
        }
        Assert.False(runner.Failed, errors.ToString());
        Assert.False(Autopilot.Active);
        Assert.True(cleared, "the level was not cleared");
    }
}
