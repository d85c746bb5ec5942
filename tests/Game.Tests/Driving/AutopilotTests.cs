/*
 * Lets the autopilot drive levels 1 to 15, stepping the engine by hand while a ContactProbe on the
 * vehicle gathers what it touches. A level passes when a parkinglot contact comes within the time
 * limit, with no hurdle entered and no ground step.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Xunit.Abstractions;

namespace Trailbreaker.Game.Tests.Driving;

[Trait(Lane.Trait, Lane.Slow)]
public class AutopilotTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (var i = 1; i <= 15; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Autopilot_clears_the_level_without_touching_ground_or_hurdles(int level)
    {
        var g = DrivingFixture.LoadLevel(level);
        var car = g.CurrentCar!;
        var probe = car.AddComponent<ContactProbe>();
        var info = LevelInfo.Current!;
        Autopilot.Enable();
        var limit = info.Def.TimeLimit;
        var t = 0f;
        var trace = new List<string>();
        // Time is the sum of the fixed frame steps, so the limit does not depend on the machine's
        // speed.
        while (t < limit && !probe.entered.Any(e => e.StartsWith("parkinglot")))
        {
            Engine.Frame(DrivingFixture.Frame);
            t += DrivingFixture.Frame;
            // Samples one frame in 30. The factor 57.3 turns radians into degrees, with heading 0
            // along +z and 90 along +x.
            if (Clock.Frame % 30 == 0)
            {
                var p = car.Transform.Position;
                var f = car.Transform.Forward;
                var vc = DrivingFixture.Vehicle(g);
                trace.Add($"t={t:0.0} seg={Autopilot.Instance!.Segment} pos=({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) hd={MathF.Atan2(f.X, f.Z) * 57.3f:0} up={car.Transform.Up.Y:0.00} v={vc.Speed:0.0} in=({vc.Input.Horizontal:0.00},{vc.Input.Vertical:0.00}) yaw={car.GetComponent<Trailbreaker.Platform.Physics.Rigidbody>()!.AngularVelocity.Y:0.00}");
            }
            // Stops at the first mistake, so the trace ends close to it.
            if (probe.entered.Any(e => e.StartsWith("hurdle")) || probe.groundsteps > 0) break;
        }
        // Written before the assertions, so a failed level still leaves its trace.
        output.WriteLine($"level {level}: {t:0.0} s, entered [{string.Join(", ", probe.entered)}], ground {probe.firstground}");
        foreach (var line in trace) output.WriteLine(line);
        Assert.Equal(0, probe.groundsteps);
        Assert.DoesNotContain(probe.entered, e => e.StartsWith("hurdle"));
        Assert.Contains(probe.entered, e => e.StartsWith("parkinglot"));
    }
}
